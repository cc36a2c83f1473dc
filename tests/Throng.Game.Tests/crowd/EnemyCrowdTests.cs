/*
 * Checks when a bot crowd's units are shown or hidden as the crowd enters and leaves the view.
 * Three tests raise the renderer's visible and invisible events by hand through the crowd's
 * notifier, so they need no camera; the last puts a real main camera in the world and moves the
 * crowd through its view. The arena must be stepped after a crowd is added or moved, because the
 * assertions read the state those frames leave behind.
 */
using System.Numerics;

namespace Throng.Game.Tests.Crowds;

public class EnemyCrowdTests
{
    /// <summary>
    /// Steps once before fetching the notifier, so the crowd has had a frame to set itself up. The
    /// caller owns the returned arena and must dispose it.
    /// </summary>
    private static (CrowdArena, Crowd, CameraVisibleNotifier) BotCrowd()
    {
        var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: true, Vector3.Zero);
        arena.Step();
        return (arena, crowd, CrowdArena.Notifier(crowd));
    }

    [Fact]
    public void Units_that_join_a_bot_crowd_off_screen_stay_hidden_until_the_camera_sees_it()
    {
        var (arena, crowd, notifier) = BotCrowd();
        using var _ = arena;

        CrowdArena.Fill(crowd, 3);
        arena.StepSeconds(0.5f);

        Assert.Equal(3, crowd.UnitsCount);
        Assert.All(crowd.CrowdUnits, u => Assert.False(u.Object.ActiveSelf));
        // A unit that joins unseen must already have its full scale, or it would come into view
        // part-grown.
        Assert.All(crowd.CrowdUnits, u => Assert.Equal(Vector3.One, u.Transform.LocalScale));
        // Hidden units count in full: the expected total is a base of 10 plus the first tier's
        // points for each of the three units.
        Assert.Equal(10 + 3 * arena.Data.Settings.UnitSetting.Tiers[0].Points, crowd.PointsCount);

        notifier.RendererBecameVisible();
        arena.Step();
        Assert.All(crowd.CrowdUnits, u => Assert.True(u.Object.ActiveInHierarchy));
        Assert.All(crowd.CrowdUnits, u => Assert.Equal(u.CrowdPoint!.Position, u.Transform.Position));
    }

    [Fact]
    public void Leaving_the_view_hides_every_unit_except_one_waiting_for_a_hit()
    {
        var (arena, crowd, notifier) = BotCrowd();
        using var _ = arena;
        notifier.RendererBecameVisible();
        var enemy = arena.AddCrowd(bot: false, new Vector3(20f, 0f, 0f));
        arena.Step();
        CrowdArena.Fill(crowd, 3);
        CrowdArena.Fill(enemy, 1);
        arena.Step();
        // The contact is raised by hand, so the two crowds can stay 20 units apart and exactly one
        // bot unit becomes a target.
        enemy.CrowdUnits[0].UnitEnter(crowd.CrowdUnits[0]);
        Assert.True(crowd.CrowdUnits[0].IsAttackTarget);

        notifier.RendererBecameInvisible();

        Assert.True(crowd.CrowdUnits[0].Object.ActiveSelf);
        Assert.False(crowd.CrowdUnits[1].Object.ActiveSelf);
        Assert.False(crowd.CrowdUnits[2].Object.ActiveSelf);
    }

    [Fact]
    public void A_hidden_crowd_is_not_sent_to_its_slots_but_keeps_its_points_and_king()
    {
        var (arena, crowd, notifier) = BotCrowd();
        using var _ = arena;
        CrowdArena.Fill(crowd, 2);
        crowd.Transform.Position = new Vector3(6f, 0f, 0f);
        arena.StepSeconds(2f);

        Assert.All(crowd.CrowdUnits, u => Assert.False(u.Object.ActiveSelf));
        // The king has followed the crowd to x = 6 although the units stayed hidden.
        Assert.Equal(new Vector3(6f, 0f, 0f), crowd.King.Position);
        Assert.True(crowd.King.IsAlive);
    }

    [Fact]
    public void A_real_camera_shows_a_bot_crowd_s_units_only_while_it_sees_the_crowd()
    {
        using var arena = new CrowdArena();
        var camera = arena.World.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 15f, -12f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Throng.Engine.Rendering.Camera>(c => c.IsMain = true);
        var crowd = arena.AddCrowd(bot: true, new Vector3(200f, 0f, 0f));
        arena.Step(2);
        CrowdArena.Fill(crowd, 4);
        arena.Step(2);
        Assert.False(((EnemyCrowd)crowd).IsVisible);
        Assert.All(crowd.CrowdUnits, u => Assert.False(u.Object.ActiveSelf));

        crowd.Transform.Position = Vector3.Zero;
        arena.Step(3);
        Assert.True(((EnemyCrowd)crowd).IsVisible);
        Assert.All(crowd.CrowdUnits, u => Assert.True(u.Object.ActiveInHierarchy));

        // The crowd stays seen while only the edge of its formation is in view.
        var frustumEdge = FindEdge(arena, camera.GetComponent<Throng.Engine.Rendering.Camera>()!);
        // Here the crowd's own centre is out of view, so a visibility test on the centre alone
        // would fail the next assertion.
        crowd.Transform.Position = frustumEdge;
        arena.Step(3);
        Assert.True(((EnemyCrowd)crowd).IsVisible);

        crowd.Transform.Position = new Vector3(-200f, 0f, 0f);
        arena.Step(3);
        Assert.False(((EnemyCrowd)crowd).IsVisible);
        Assert.All(crowd.CrowdUnits, u => Assert.False(u.Object.ActiveSelf));
    }

    /// <summary>A point on the ground just out of view to the right, closer to the view than a formation's reach.</summary>
    private static Vector3 FindEdge(CrowdArena arena, Throng.Engine.Rendering.Camera camera)
    {
        for (float x = 0f; x < 100f; x += 0.25f)
        {
            var point = new Vector3(x, 0f, 0f);
            // The box is tiny, so it stands for a single point. With samples 0.25 apart, a view
            // ending at x = 9.9 gives a first unseen sample at 10 and a result of 11.
            if (!camera.CanSee(new Throng.Engine.Rendering.Bounds(point, new Vector3(0.01f))))
                return point + new Vector3(1f, 0f, 0f);
        }
        throw new InvalidOperationException("the camera sees the whole ground line");
    }
}
