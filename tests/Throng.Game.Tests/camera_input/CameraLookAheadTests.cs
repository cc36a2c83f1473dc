/*
 * Checks what the player sees of a running level: the camera's lean ahead of the crowd, the king's
 * place on the screen, and the view out of the human's base. The first two classes build a
 * ControlArena, add a human and a bot crowd, step once, start the level and steer with a held
 * pointer. The last class loads generated level scenes instead and compares the rig's direction
 * with the layout of the bases.
 */
using System.Numerics;

namespace Throng.Game.Tests.CameraInput;

public sealed class CameraLookAheadTests
{
    [Fact]
    public void The_view_leans_ahead_of_the_walking_crowd_eases_back_when_it_stands_and_is_gone_at_the_finish()
    {
        using var arena = new ControlArena();
        var human = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.AddCrowd(bot: true, new Vector3(40f, 0f, 40f));
        arena.Step();
        var lookAhead = arena.World.FindObjectOfType<CameraLookAhead>()!;
        var values = arena.Data.Control.Camera.LookAhead;

        // Before the level starts nothing leans.
        arena.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, lookAhead.Lean);

        arena.StartLevel();
        // The pointer stays down 200 pixels above the centre, so the crowd keeps walking until the
        // release below.
        arena.Pointer.Press(arena.Center);
        arena.Pointer.MoveTo(arena.Center + new Vector2(0f, 200f));
        arena.StepSeconds(3f);
        var walk = human.Transform.Forward with { Y = 0f };
        // The lean grows with the speed and is capped: at half of FullSpeed it is half of
        // Distance, and above FullSpeed it stays at Distance.
        float expected = values.Distance * MathF.Min(1f, human.Player.Speed / values.FullSpeed);
        Assert.True(Vector3.Dot(Vector3.Normalize(lookAhead.Lean), Vector3.Normalize(walk)) > 0.95f, $"lean {lookAhead.Lean}, walk {walk}");
        // The lean eases towards its goal, so after three seconds it may still be up to a tenth
        // short, but hardly beyond it.
        Assert.InRange(lookAhead.Lean.Length(), expected * 0.9f, expected * 1.01f);
        // The rig stays on the king; the camera hangs ahead of it by the lean.
        Assert.Equal(human.King.Transform.Position.X, CameraContolller.Instance!.Transform.Position.X, 3);
        Assert.Equal(lookAhead.Lean.Length(), Vector3.Distance(lookAhead.Transform.Position, CameraContolller.Instance.Transform.Position), 3);

        arena.Pointer.Release(arena.Center + new Vector2(0f, 200f));
        arena.StepSeconds(3f);
        Assert.True(lookAhead.Lean.Length() < expected * 0.05f, $"still leaning {lookAhead.Lean}");

        arena.Pointer.Press(arena.Center);
        arena.Pointer.MoveTo(arena.Center + new Vector2(200f, 0f));
        arena.StepSeconds(1f);
        // Makes sure there is a lean to lose, since otherwise the zero checks after the win would
        // prove nothing.
        Assert.True(lookAhead.Lean.Length() > 0.1f);
        LevelController.Instance!.WinLevel();
        arena.Step();
        // The finish clears the lean within one frame and exactly, unlike the gradual return when
        // the crowd stands still.
        Assert.Equal(Vector3.Zero, lookAhead.Lean);
        Assert.Equal(Vector3.Zero, lookAhead.Transform.LocalPosition);
    }
}

/// <summary>
/// Bounds where the king appears on the screen, standing and walking, so that changes to the camera
/// pose or the lean cannot push the crowd out of view.
/// </summary>
public sealed class CameraFramingTests
{
    /// <summary>
    /// Viewport coordinates run from 0 to 1 over the screen, with y growing upwards, so (0.5, 0.5)
    /// is the middle whatever the pixel size.
    /// </summary>
    private static Vector3 KingOnScreen(ControlArena arena, Crowd human) =>
        CameraContolller.Instance!.Camera.WorldToViewportPoint(human.King.Transform.Position);

    [Fact]
    public void A_standing_crowd_sits_in_the_lower_middle_of_the_play_view()
    {
        using var arena = new ControlArena();
        var human = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.AddCrowd(bot: true, new Vector3(40f, 0f, 40f));
        arena.Step();
        arena.StartLevel();
        arena.StepSeconds(2f);
        var king = KingOnScreen(arena, human);
        Assert.InRange(king.X, 0.45f, 0.55f);
        // Below the middle, so more of the arena ahead shows, but not so low the crowd's front is cut.
        Assert.InRange(king.Y, 0.3f, 0.46f);
    }

    /// <summary>
    /// The four pairs are drag directions, stretched to 200 pixels: (-1, 0) holds the pointer 200
    /// pixels left of the centre.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void A_crowd_walking_at_full_speed_stays_well_inside_the_narrow_portrait_view(float x, float y)
    {
        using var arena = new ControlArena();
        var human = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.AddCrowd(bot: true, new Vector3(40f, 0f, 40f));
        arena.Step();
        arena.StartLevel();
        arena.StepSeconds(1.5f);
        arena.Pointer.Press(arena.Center);
        arena.Pointer.MoveTo(arena.Center + new Vector2(x, y) * 200f);
        arena.StepSeconds(3f);
        var king = KingOnScreen(arena, human);
        // The band is wider than for a standing crowd, because the lean and the walk shift the
        // king towards any side of the screen.
        Assert.True(king.X is > 0.33f and < 0.67f && king.Y is > 0.28f and < 0.62f, $"the walking king shows at {king} of the screen");
        arena.Pointer.Release(arena.Center + new Vector2(x, y) * 200f);
    }
}

/// <summary>
/// Loads generated levels and checks that the rig is turned to suit the base the human was given.
/// </summary>
public sealed class ViewFromBaseTests
{
    /// <summary>
    /// Loaded on first use and then shared by the cases of this class, so a test that changed this
    /// data would affect the ones after it.
    /// </summary>
    private static readonly Lazy<GameData> SharedData = new(TestGame.LoadData);

    // Every arena shows within the first four levels; the seed draws the human's base.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 4)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(3, 5)]
    [InlineData(4, 6)]
    public void The_view_and_an_upward_drag_look_out_of_the_human_base_over_the_arena(int level, int seed)
    {
        using var game = new TestGame(GameScenes.Build(SharedData.Value, level), seed: seed);
        var host = game.Host;
        host.LoadScene(0);
        // Waits up to 30 frames for the gamer and the camera controller, because the lines below
        // read both.
        Assert.True(host.StepUntil(() => GeneralObjects.Instance?.Gamer != null && CameraContolller.Instance != null, 30), "the level did not load");
        host.Step(2);
        var spawner = game.World.FindObjectOfType<PlayerSpawner>()!;
        var bases = game.World.FindObjectsOfType<PlayerBase>();
        // The mean of the base positions stands for the arena's middle; the direction from home to
        // it is flattened to the ground before it is normalized.
        var middle = bases.Aggregate(Vector3.Zero, (sum, b) => sum + b.Transform.Position) / bases.Count;
        var home = spawner.PlayerBase!.Transform.Position;
        var inward = Vector3.Normalize((middle - home) with { Y = 0f });
        var rig = CameraContolller.Instance!.Transform;
        // A drag up the screen runs along z, so the rig's rotation applied to the z axis gives the
        // direction such a drag has in the world.
        var up = Vector3.Transform(Vector3.UnitZ, rig.Rotation) with { Y = 0f };
        // A dot product of 0.7 allows about 45 degrees between the two directions.
        Assert.True(Vector3.Dot(Vector3.Normalize(up), inward) > 0.7f, $"from the base at {home} the view looks along {up}, the arena's middle lies along {inward}");
        // What the camera sees right ahead of the crowd is the arena, not the wall behind the base.
        var camera = CameraContolller.Instance.Camera.Transform;
        var look = camera.Forward with { Y = 0f };
        Assert.True(Vector3.Dot(Vector3.Normalize(look), inward) > 0.7f, $"the camera looks along {look}");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void Bonus_signs_on_the_ground_read_upright_from_a_base_that_looks_across_the_arena(int level, int seed)
    {
        using var game = new TestGame(GameScenes.Build(SharedData.Value, level), seed: seed);
        var host = game.Host;
        host.LoadScene(0);
        Assert.True(host.StepUntil(() => GeneralObjects.Instance?.Gamer != null && CameraContolller.Instance != null, 30), "the level did not load");
        host.Step(2);
        game.Pointer.Click(PlayableLevel.StartButtonName);
        host.Step(60);
        var rig = CameraContolller.Instance!.Transform.Rotation;
        // Two rotations are equal when the absolute dot product is 1, as q and -q turn alike.
        // Under an unturned rig, signs that ignore the view would pass as well, so the case must
        // have a turned one.
        Assert.True(MathF.Abs(Quaternion.Dot(rig, Quaternion.Identity)) < 0.99f, "this base looks straight up the world; pick one that does not");
        var markers = game.World.FindObjectsOfType<Throng.Engine.Rendering.Decal>()
            .Where(d => d.Object.Name == "Sign" && d.Object.ActiveInHierarchy)
            .ToList();
        // Without this check the loop would pass when no sign is shown at all.
        Assert.NotEmpty(markers);
        // A limit of 0.999 leaves room for about 5 degrees between sign and view.
        foreach (var sign in markers)
            Assert.True(MathF.Abs(Quaternion.Dot(sign.Transform.Rotation, rig)) > 0.999f, $"a sign turned {sign.Transform.EulerAngles} under a view turned {CameraContolller.Instance.Transform.EulerAngles}");
    }
}
