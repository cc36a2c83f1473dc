/*
 * Builds one Building with a mesh and three looks in the world of a TestGame, then checks how the
 * mesh rises and how the looks scale in and out. Make wires up the object tree, a test calls
 * SetTier and Show on it, and Host.Step moves the clock on before the transforms are read. The
 * frame counts assume 60 frames a second, so 30 frames are the 0.5 s of show time plus bounce
 * time.
 */
using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Economy;

public sealed class BuildingTests : IDisposable
{
    /// <summary>
    /// A field initializer runs anew for each test, because xUnit creates a new instance of the
    /// class per test, and Dispose then closes that game.
    /// </summary>
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A building hidden 4 below its shown point, with three looks (show 0.4 s, bounce 0.1 s).</summary>
    private (Building Building, Transform Mesh, SceneObject[] Looks) Make()
    {
        var world = _game.World;
        var root = world.CreateObject("Building");
        var shown = world.CreateObject("Shown Point", root.Transform);
        shown.Transform.LocalPosition = new Vector3(0, 0, 0);
        var mesh = world.CreateObject("Mesh", root.Transform);
        // The mesh starts 4 below the shown point, so its height reads -4 while hidden and 0 once
        // risen.
        mesh.Transform.LocalPosition = new Vector3(0, -4, 0);
        var looks = new SceneObject[3];
        for (int i = 0; i < looks.Length; i++)
        {
            looks[i] = world.CreateObject($"Look {i}", mesh.Transform);
            // The looks start inactive, so an active look later on proves that the building
            // switched it on.
            looks[i].SetActive(false);
        }
        var building = root.AddComponent<Building>(b =>
        {
            b._shownPoint = shown.Transform;
            b._mesh = mesh.Transform;
            b._types = looks;
            b._showTime = 0.4f;
            b._bounceTime = 0.1f;
        });
        return (building, mesh.Transform, looks);
    }

    [Fact]
    public void A_hidden_building_takes_a_tier_without_showing_a_look()
    {
        var (building, mesh, looks) = Make();
        building.SetTier(0);
        building.SetTier(1);
        _game.Host.Step(30);
        Assert.True(building.IsHidden);
        Assert.All(looks, l => Assert.False(l.ActiveSelf));
        // This compares without a tolerance, because a hidden mesh must not have moved at all.
        Assert.Equal(-4f, mesh.Position.Y);
    }

    [Fact]
    public void Showing_raises_the_building_in_half_a_second_and_pops_its_look()
    {
        var (building, mesh, looks) = Make();
        building.SetTier(1);
        building.Show();
        Assert.False(building.IsHidden);
        Assert.True(looks[1].ActiveSelf);
        Assert.Equal(0f, looks[1].Transform.LocalScale.X);

        _game.Host.Step(18); // 0.3 s: the look has grown to its overshoot
        Assert.Equal(1.2f, looks[1].Transform.LocalScale.X, 2);
        // At 0.3 s of 0.5 s the mesh must still be on its way, strictly between its two end
        // heights.
        Assert.True(mesh.Position.Y is > -4f and < 0f);

        _game.Host.Step(12); // 0.5 s
        Assert.Equal(0f, mesh.Position.Y, 3);
        Assert.Equal(1f, looks[1].Transform.LocalScale.X, 3);
        Assert.False(looks[0].ActiveSelf);
    }

    [Fact]
    public void A_new_tier_shrinks_the_old_look_away_while_the_new_one_grows()
    {
        var (building, _, looks) = Make();
        building.SetTier(0);
        building.Show();
        // 40 frames are about 0.67 s, past the 0.5 s rise, so the first look stands at full size
        // before the tier changes.
        _game.Host.Step(40);

        building.SetTier(1);
        Assert.True(looks[0].ActiveSelf);
        Assert.True(looks[1].ActiveSelf);
        _game.Host.Step(6); // 0.1 s: the old look bounces up before it shrinks
        Assert.Equal(1.2f, looks[0].Transform.LocalScale.X, 2);
        Assert.True(looks[1].Transform.LocalScale.X is > 0f and < 1.2f);

        // 26 frames, about 0.43 s, have now passed since the tier change, enough for the old look
        // to shrink to 0 and be switched off.
        _game.Host.Step(20);
        Assert.False(looks[0].ActiveSelf);
        Assert.Equal(0f, looks[0].Transform.LocalScale.X, 3);
        Assert.Equal(1f, looks[1].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Showing_a_second_time_does_not_sink_or_move_the_building()
    {
        var (building, mesh, looks) = Make();
        building.SetTier(2);
        building.Show();
        _game.Host.Step(40);
        // The building is already up here, so a rise that restarted from -4 or left the look at
        // scale 0 would fail the checks below.
        building.Show();
        _game.Host.Step(40);
        Assert.Equal(0f, mesh.Position.Y, 3);
        Assert.True(looks[2].ActiveSelf);
        Assert.Equal(1f, looks[2].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_same_tier_again_keeps_the_look_standing()
    {
        var (building, _, looks) = Make();
        building.SetTier(1);
        building.Show();
        _game.Host.Step(40);
        // Old and new look are the same object here, so the swap that shrinks the old look away
        // must not run on it.
        building.SetTier(1);
        _game.Host.Step(40);
        Assert.True(looks[1].ActiveSelf);
        Assert.Equal(1f, looks[1].Transform.LocalScale.X, 3);
    }
}
