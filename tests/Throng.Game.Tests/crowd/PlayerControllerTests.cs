/*
 * Simulates a finger on the screen and checks how a human crowd's leader answers: when a drag
 * makes it walk, in which direction and how fast, and when lifting the finger turns buying on.
 * Setup builds an arena with one human crowd, runs a frame and starts the level; the tests then
 * press, move or release arena.Pointer and step frames before reading positions. Movement shows
 * only after a step, while IsBuying is read straight after the pointer call. The fight test builds
 * its own arena, because it needs bot crowds and changed attack data.
 */
using System.Numerics;
using Throng.Engine.Scenes;
using Throng.Game.Tests.CameraInput;

namespace Throng.Game.Tests.Crowds;

public sealed class PlayerControllerTests
{
    /// <summary>
    /// Turns the camera rig before the first frame and starts the level only after that frame, when
    /// the crowd's components have had a step to come up. The caller owns the returned arena and
    /// must dispose it.
    /// </summary>
    private static (ControlArena Arena, Crowd Human, PlayerController Steering) Setup(float rigYaw = 0f)
    {
        var arena = new ControlArena();
        var human = arena.AddCrowd(bot: false, new Vector3(0f, 0f, 0f));
        CameraContolller.Instance!.Transform.Rotation = Rotations.FromEuler(0f, rigYaw, 0f);
        arena.Step();
        arena.StartLevel();
        return (arena, human, human.GetComponent<PlayerController>()!);
    }

    [Theory]
    [InlineData(20f, false)]
    [InlineData(12f, false)]
    [InlineData(21f, true)]
    public void A_drag_up_to_the_dead_zone_stands_and_beyond_it_walks(float pixels, bool walks)
    {
        var (arena, human, steering) = Setup();
        using var _ = arena;
        // Pins the threshold that the pixel values above are chosen around: 20 still stands, 21
        // walks.
        Assert.Equal(20f, steering._minMagnitude);
        arena.Pointer.Press(arena.Center);
        arena.Pointer.MoveTo(arena.Center + new Vector2(0f, pixels));
        var start = human.Transform.Position;
        arena.Step(30);
        // Thirty frames are half a second, in which a walking leader must cover more than one unit
        // along Z. The margin of 1 keeps a tiny shift from counting as a walk.
        Assert.Equal(walks, human.Transform.Position.Z > start.Z + 1f);
        Assert.Equal(walks, steering.IsMoving);
    }

    [Theory]
    [InlineData(540, 960, 5f)]
    [InlineData(540, 960, 15f)]
    [InlineData(540, 960, 20f)]
    [InlineData(540, 960, 21f)]
    [InlineData(540, 960, 60f)]
    [InlineData(1080, 1920, 15f)]
    [InlineData(1080, 1920, 30f)]
    [InlineData(1200, 700, 10f)]
    [InlineData(1200, 700, 25f)]
    public void The_king_runs_exactly_when_the_leader_walks_at_any_window_size(int width, int height, float pixels)
    {
        var (arena, human, steering) = Setup();
        using var _ = arena;
        arena.World.Screen.SetSize(width, height);
        // The new window size is applied by hand here, before the pointer is used, so the drag is
        // judged under that size.
        AdaptiveScreen.Instance!.UpdateScreen();
        arena.Pointer.Press(arena.Center);
        // The factors 0.6 and 0.8 make a slanted drag whose length is still the given pixel count:
        // 60 becomes (36, 48), and the root of 36² + 48² is 60. The threshold is thus tested on
        // length, not on one axis.
        arena.Pointer.MoveTo(arena.Center + new Vector2(pixels * 0.6f, pixels * 0.8f));
        arena.Step(5);
        Assert.Equal(pixels > 20f, steering.IsMoving);
        Assert.Equal(steering.IsMoving, human.King.IsMoving);
    }

    [Fact]
    public void The_leader_walks_the_drag_turned_by_the_rig_at_the_players_speed_and_stays_on_the_ground()
    {
        var (arena, human, steering) = Setup(rigYaw: 90f);
        using var _ = arena;
        // Starts the leader above the ground so that the later check of Y = 0 proves that walking
        // brings it down.
        human.Transform.Position = new Vector3(0f, 0.7f, 0f);
        arena.Pointer.Press(arena.Center);
        arena.Pointer.MoveTo(arena.Center + new Vector2(0f, 200f));
        // The first frame gets the walk going and takes the leader to the ground; only the second
        // one is measured.
        arena.Step();
        var before = human.Transform.Position;
        arena.Step();
        var step = human.Transform.Position - before;
        // An upward drag would walk along +Z, but the rig's 90 degree yaw turns it to +X. One
        // frame lasts 1/60 s, so the leader covers Speed / 60 on X and nothing on Z.
        Assert.Equal(human.Player.Speed / 60f, step.X, 1e-3f);
        Assert.Equal(0f, step.Z, 1e-3f);
        Assert.Equal(0f, human.Transform.Position.Y);
        arena.Step(30);
        Assert.Equal(90f, human.Transform.EulerAngles.Y, 0.5f);

        // A speed-up counts from the next frame on.
        human.Player.SetAdditionalSpeed(4f);
        before = human.Transform.Position;
        arena.Step();
        // The bonus of 4 is added on top of steering.Speed, so this expects that value to leave
        // the bonus out.
        Assert.Equal((steering.Speed + 4f) / 60f, (human.Transform.Position - before).X, 1e-3f);
    }

    [Fact]
    public void Lifting_the_finger_buys_and_the_next_touch_stops_buying()
    {
        var (arena, _, steering) = Setup();
        using var __ = arena;
        // Buying is already on once the level has started, before any touch.
        Assert.True(steering.IsBuying);
        arena.Pointer.Press(arena.Center);
        Assert.False(steering.IsBuying);
        arena.Pointer.Release(arena.Center);
        Assert.True(steering.IsBuying);
    }

    [Fact]
    public void Lifting_the_finger_in_a_fight_does_not_buy_until_the_fight_ends_with_the_leader_standing()
    {
        var data = CrowdArena.WithAttackDelay(TestGame.LoadData(), 0.3f, 0.3f);
        using var arena = new ControlArena(data);
        var human = arena.AddCrowd(bot: false, new Vector3(0f, 0f, 0f));
        var bot = arena.AddCrowd(bot: true, new Vector3(0f, 0f, 1.2f));
        // A third crowd far away keeps the level going when the near bot falls.
        arena.AddCrowd(bot: true, new Vector3(30f, 0f, 30f));
        arena.Step();
        arena.StartLevel();
        var steering = human.GetComponent<PlayerController>()!;
        bool finished = false;
        // Records a level finish, so the test can show that buying came back because the fight
        // ended while the level was still running.
        arena.Level.LevelFinish += () => finished = true;
        arena.Pointer.Press(arena.Center);
        // Eight units against four let the human crowd win with its king alive, which the checks
        // at the end depend on. The finger is already down, so buying is off while the fight
        // starts.
        ControlArena.Fill(human, 8);
        ControlArena.Fill(bot, 4);
        Assert.True(arena.Game.Host.StepUntil(() => human.IsAttacked, 300), "no fight began");
        arena.Pointer.Release(arena.Center);
        // The release comes while the crowd is attacked, so it must not turn buying on as it would
        // in peace.
        Assert.False(steering.IsBuying);
        Assert.True(arena.Game.Host.StepUntil(() => !human.IsAttacked, 3000), "the fight did not end");
        Assert.False(finished);
        Assert.True(human.King.IsAlive);
        // No pointer call happens after the release, so the end of the fight alone must have
        // switched buying on.
        Assert.True(steering.IsBuying);
    }

    [Fact]
    public void After_stop_drags_and_releases_do_nothing()
    {
        var (arena, human, steering) = Setup();
        using var _ = arena;
        arena.Pointer.Press(arena.Center);
        // Stops steering with the finger still down, so both the later move and the release reach
        // a stopped controller.
        steering.Stop();
        arena.Pointer.MoveTo(arena.Center + new Vector2(0f, 200f));
        var start = human.Transform.Position;
        arena.Step(20);
        arena.Pointer.Release(arena.Center);
        Assert.Equal(start, human.Transform.Position);
        Assert.False(steering.IsBuying);
    }

    [Fact]
    public void After_the_level_finishes_nothing_steers_and_nothing_is_bought()
    {
        var (arena, human, steering) = Setup();
        using var _ = arena;
        arena.Pointer.Press(arena.Center);
        arena.Pointer.MoveTo(arena.Center + new Vector2(0f, 200f));
        // Ends the level in the middle of a drag that is long enough to walk. No frame runs
        // between the drag and this call, so the leader has not moved yet.
        arena.Level.DefeetLevel();
        var start = human.Transform.Position;
        arena.Step(20);
        arena.Pointer.Release(arena.Center);
        Assert.Equal(start, human.Transform.Position);
        Assert.False(steering.IsBuying);
    }
}
