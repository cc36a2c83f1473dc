/*
 * Tests BallisticMove, which carries an object along a straight path raised by a height curve and
 * raises TargetReached at the end, and KeyCurve.Arc, the curve used for that height. Setup builds
 * the game, the mover and a list of the frame numbers at which the event was raised. A test then
 * calls Move, steps frames and compares the position, the progress in _time and that list.
 * Progress runs from 0 to 1, and a default frame of 1/60 s adds 1/60 divided by the move time.
 */
using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Runtime;

public class BallisticMoveTests
{
    /// <summary>
    /// Both ends lie at height 0, so any Y seen during a flight to Target comes from the curve
    /// alone.
    /// </summary>
    private static readonly Vector3 Start = new(0, 0, 0);
    private static readonly Vector3 Target = new(6, 0, 3);

    /// <summary>
    /// The caller owns the returned game and must dispose it. The TrashCollector is made first
    /// because a move to a transform parents the mover to it, and one frame is stepped so that the
    /// components have started before a test calls Move.
    /// </summary>
    private static (TestGame Game, BallisticMove Mover, List<long> Reached) Setup(float moveTime = 0.5f, KeyCurve? curve = null)
    {
        var game = new TestGame();
        game.World.CreateObject("Trash").AddComponent<TrashCollector>();
        var mover = game.World.CreateObject("Coin").AddComponent<BallisticMove>(m =>
        {
            m._moveTime = moveTime;
            m._moveCurve = curve ?? KeyCurve.Arc(2f);
        });
        var reached = new List<long>();
        mover.TargetReached += () => reached.Add(game.World.Time.FrameCount);
        game.Host.Step();
        return (game, mover, reached);
    }

    [Fact]
    public void A_half_second_move_advances_a_thirtieth_per_frame_arrives_after_about_30_frames_and_reports_a_frame_later()
    {
        var (game, mover, reached) = Setup();
        using var _ = game;
        long start = game.World.Time.FrameCount;

        mover.Move(Start, Target, rotate: false, moveTime: 0f);
        // Move already advances the first frame itself: 1/60 s of a 0.5 s move is 1/30. After n
        // further steps the progress is (n + 1)/30.
        Assert.Equal(1f / 30f, mover._time, 1e-5f);
        game.Host.Step();
        Assert.Equal(2f / 30f, mover._time, 1e-5f);

        long arrival = -1;
        // The limit of 100 frames ends the loop if the event never comes, and the check below
        // keeps only the first frame at the target.
        while (reached.Count == 0 && game.World.Time.FrameCount < start + 100)
        {
            game.Host.Step();
            if (arrival < 0 && Vector3.Distance(mover.Transform.Position, Target) < 1e-4f)
                arrival = game.World.Time.FrameCount;
        }

        // Progress reaches 1 after 29 steps, or 30 if rounding leaves the sum just short of it.
        // The event follows in the next frame, so a listener finds the object already in place.
        Assert.InRange(arrival - start, 29, 30);
        Assert.Equal([arrival + 1], reached);
        Assert.Equal(Target.X, mover.Transform.Position.X, 1e-4f);
        Assert.Equal(Target.Z, mover.Transform.Position.Z, 1e-4f);
    }

    [Fact]
    public void On_the_way_the_object_is_the_curve_height_times_the_progress_above_the_straight_path()
    {
        var (game, mover, _) = Setup(moveTime: 1f, curve: KeyCurve.Arc(2f));
        using var __ = game;

        mover.Move(Start, Target, rotate: false, moveTime: 0f);
        game.Host.Step(20);

        // Move plus 20 steps makes 21 frames of 1/60 s, so t is about 0.35 and the straight path
        // is near X 2.1. Multiplying the curve by t makes the flight lean towards its end instead
        // of being a symmetric arc.
        float t = mover._time;
        var expected = Vector3.Lerp(Start, Target, t) + new Vector3(0, KeyCurve.Arc(2f).Evaluate(t) * t, 0);
        Assert.InRange(t, 0.3f, 0.4f);
        Assert.Equal(expected.X, mover.Transform.Position.X, 1e-4f);
        Assert.Equal(expected.Y, mover.Transform.Position.Y, 1e-4f);
        Assert.Equal(expected.Z, mover.Transform.Position.Z, 1e-4f);
        Assert.True(mover.Transform.Position.Y > 0.5f);
    }

    [Fact]
    public void A_new_move_restarts_from_its_own_start_and_the_abandoned_one_reports_nothing()
    {
        var (game, mover, reached) = Setup();
        using var _ = game;
        var secondStart = new Vector3(-4, 0, 0);

        mover.Move(Start, Target, rotate: false, moveTime: 0f);
        game.Host.Step(10);
        mover.Move(secondStart, Vector3.Zero, rotate: false, moveTime: 0f);
        Assert.Equal(1f / 30f, mover._time, 1e-5f);
        Assert.Equal(secondStart, mover._startPoint);
        // Forty frames are enough for either move to finish, so a single entry in the list shows
        // that the replaced move never reported.
        game.Host.Step(40);

        Assert.Single(reached);
        Assert.Equal(0f, mover.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void With_time_stopped_the_move_halts_and_it_resumes_when_time_runs_again()
    {
        var (game, mover, reached) = Setup();
        using var _ = game;

        mover.Move(Start, Target, rotate: false, moveTime: 0f);
        game.Host.Step(10);
        game.World.Time.TimeScale = 0f;
        var halted = mover.Transform.Position;
        // The move had about 20 frames left, so 100 would have finished it if it counted frames
        // instead of scaled time.
        game.Host.Step(100);
        Assert.Equal(halted, mover.Transform.Position);
        Assert.Empty(reached);

        game.World.Time.TimeScale = 1f;
        game.Host.Step(30);
        Assert.Single(reached);
    }

    [Fact]
    public void A_move_time_of_0_keeps_the_template_time_and_any_other_replaces_it_for_later_moves()
    {
        var (game, mover, _) = Setup(moveTime: 0.5f);
        using var __ = game;

        mover.Move(Start, Target, rotate: false, moveTime: 0f);
        float kept = mover.MoveTime;
        mover.Move(Start, Target, rotate: false, moveTime: 1.5f);
        // The 1.5 s given to the previous call was stored over the template's 0.5 s, so 0 now
        // keeps 1.5.
        mover.Move(Start, Target, rotate: false, moveTime: 0f);

        Assert.Equal((0.5f, 1.5f), (kept, mover.MoveTime));
    }

    [Fact]
    public void A_move_to_a_transform_follows_it_and_ends_as_its_child_turned_like_it()
    {
        var (game, mover, reached) = Setup();
        using var _ = game;
        var king = game.World.CreateObject("King");
        king.Transform.Position = new Vector3(5, 0, 0);
        king.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        // Starting under another parent makes the change to the TrashCollector visible as soon as
        // Move returns.
        mover.Transform.SetParent(game.World.CreateObject("Point").Transform);

        mover.Move(Start, king.Transform, rotate: true, moveTime: 0f);
        Assert.Same(TrashCollector.Instance!.Transform, mover.Transform.Parent);
        game.Host.Step(10);
        // The target shifts in mid-flight, after 10 frames, so the mover can end at (5, 0, 8) only
        // by reading the transform again rather than keeping the point from the call.
        king.Transform.Position = new Vector3(5, 0, 8);
        game.Host.Step(30);

        Assert.Single(reached);
        Assert.Same(king.Transform, mover.Transform.Parent);
        // As a child with zero offset and no rotation of its own, the mover shares the king's
        // position and its 90 degree turn.
        Assert.Equal(Vector3.Zero, mover.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, mover.Transform.LocalRotation);
        Assert.Equal(new Vector3(5, 0, 8), mover.Transform.Position);
    }

    [Fact]
    public void Stop_leaves_the_object_where_it_is_without_an_event()
    {
        var (game, mover, reached) = Setup();
        using var _ = game;

        mover.Move(Start, Target, rotate: false, moveTime: 0f);
        game.Host.Step(5);
        mover.Stop();
        var stopped = mover.Transform.Position;
        // About 25 frames of flight remained, so 60 would show both further movement and a late
        // event.
        game.Host.Step(60);

        Assert.Equal(stopped, mover.Transform.Position);
        Assert.Empty(reached);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1.5f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 0f)]
    [InlineData(1.2f, 0f)]
    [InlineData(-0.5f, 0f)]
    public void The_arc_curve_rises_to_its_height_at_the_middle_and_is_flat_beyond_its_ends(float time, float value)
    {
        // With height 2 the values fit 8t(1 - t): 1.5 at a quarter and 2 at the middle. Outside 0
        // to 1 the end value 0 holds.
        var curve = KeyCurve.Arc(2f);

        Assert.Equal(value, curve.Evaluate(time), 1e-4f);
    }
}
