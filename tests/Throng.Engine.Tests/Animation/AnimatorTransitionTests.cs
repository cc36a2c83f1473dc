/*
 * Checks which state the machine moves to, and on which frame, under parameters, triggers, exit
 * times and cross-fades. Tests change parameters, step the headless host and then read the state,
 * its time or the pose. Some use the fixture's Unit graph and others build a small graph around
 * one rule. A transition is taken during a step, and the state it enters stands at time 0 on that
 * frame, so a wait of n frames of clip time needs n + 1 steps from the change. The last tests
 * cover misused names, which only log a warning, and access by hash.
 */
using System.Numerics;
using Throng.Engine.Animation;
using Throng.Engine.Platform;

namespace Throng.Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    [Fact]
    public void A_trigger_takes_one_transition_and_is_used_up()
    {
        var figure = AnimatorFixture.Create();
        figure.Animator.SetTrigger("Attack");
        // A trigger is a flag and not a count, so setting it twice before a step still gives a
        // single attack.
        figure.Animator.SetTrigger("Attack");

        figure.Step();
        Assert.Equal("Attack", figure.State());
        Assert.False(figure.Animator.IsTriggerSet("Attack"));

        // Half a second of swing, then the exit time hands back to Idle, and no second swing follows.
        figure.Step(29);
        // The clip is now 29 of its 30 frames in, so the exit time has not been reached. The next
        // step reaches it.
        Assert.Equal("Attack", figure.State());
        figure.Step();
        Assert.Equal("Idle", figure.State());
        figure.Step(60);
        Assert.Equal("Idle", figure.State());
    }

    [Fact]
    public void A_reset_trigger_takes_no_transition()
    {
        var figure = AnimatorFixture.Create();
        figure.Animator.SetTrigger("Attack");
        // Both calls come before any step, so the machine never sees the trigger set.
        figure.Animator.ResetTrigger("Attack");

        figure.Step(5);

        Assert.Equal("Idle", figure.State());
    }

    /// <summary>
    /// The two ways to enter a state without taking a transition: by Play, or by Rebind returning
    /// to the default state.
    /// </summary>
    public enum Entry
    {
        Played,
        Rebound,
    }

    [Theory]
    [InlineData(Entry.Played, "Walk", "Idle")]
    [InlineData(Entry.Rebound, "Idle", "Walk")]
    public void A_state_entered_without_a_parameter_change_still_takes_the_transition_its_parameters_allow(Entry how, string entered, string next)
    {
        // Several frames in which nothing changes, then a new state whose way out already holds.
        var figure = AnimatorFixture.Create();
        // With Move set, the five steps end in Walk, which gives Rebind another state to leave. In
        // the other case the figure stays in Idle with Move false.
        if (how == Entry.Rebound)
            figure.Animator.SetBool("Move", true);
        figure.Step(5);
        if (how == Entry.Played)
        {
            // Move is still false, so Walk's way back to Idle is open from the start. The machine
            // must notice this although no parameter has changed since the last step.
            figure.Animator.Play("Walk");
        }
        else
        {
            // Back to Idle with Move at its default (false), then Move set again: Idle must leave for Walk.
            figure.Animator.Rebind();
            figure.Animator.SetBool("Move", true);
        }
        // Play and Rebind have already changed the state, but the way out is only taken by the
        // step below.
        Assert.Equal(entered, figure.State());

        figure.Step();

        Assert.Equal(next, figure.State());
    }

    [Fact]
    public void A_trigger_no_transition_can_use_waits_until_one_can()
    {
        var figure = AnimatorFixture.Create();
        // The graph has dances 0 to 3, so 7 satisfies no transition. A trigger is used up only by
        // a transition that is taken, so this one stays set.
        figure.Animator.SetInteger("DanceNum", 7);
        figure.Animator.SetTrigger("Dance");

        figure.Step(10);
        Assert.Equal("Idle", figure.State());
        Assert.True(figure.Animator.IsTriggerSet("Dance"));

        figure.Animator.SetInteger("DanceNum", 2);
        // Now both conditions of Dance2 hold, and the trigger set ten frames earlier is spent on
        // it.
        figure.Step();
        Assert.Equal("Dance2", figure.State());
        Assert.False(figure.Animator.IsTriggerSet("Dance"));
    }

    [Fact]
    public void Move_walks_while_true_and_idles_when_false()
    {
        var figure = AnimatorFixture.Create();
        figure.Animator.SetBool("Move", true);

        figure.Step();
        Assert.Equal("Walk", figure.State());
        figure.Step(30);
        // Entered at frame 1, then 30 frames of walking at 10 units per second.
        AnimatorFixture.Near(new Vector3(0, 0, 5), figure.Body.LocalPosition, 1e-2f);
        Assert.True(figure.Animator.GetBool("Move"));

        figure.Animator.SetBool("Move", false);
        figure.Step();
        Assert.Equal("Idle", figure.State());
        // Idle keys the body at zero and this transition has no fade, so the body is back on the
        // very step that leaves Walk.
        AnimatorFixture.Near(Vector3.Zero, figure.Body.LocalPosition);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void DanceNum_picks_the_dance(int number)
    {
        var figure = AnimatorFixture.Create();
        figure.Animator.SetInteger("DanceNum", number);
        figure.Animator.SetTrigger("Dance");

        figure.Step();

        Assert.Equal($"Dance{number}", figure.State());
        // Testing an integer does not consume it, unlike a trigger.
        Assert.Equal(number, figure.Animator.GetInteger("DanceNum"));
        // Dance n holds the body at height n + 1, so the pose also confirms the choice, and it is
        // already written on the step that enters the state.
        AnimatorFixture.Near(new Vector3(0, number + 1, 0), figure.Body.LocalPosition);
    }

    [Fact]
    public void An_attack_fired_mid_swing_restarts_the_swing()
    {
        var figure = AnimatorFixture.Create();
        figure.Animator.SetTrigger("Attack");
        // One step enters Attack and 15 play it, which is half of its 30 frames. The check below
        // makes sure there is progress to lose.
        figure.Step(16);
        Assert.True(figure.Animator.GetCurrentState().NormalizedTime > 0.4f);

        // Re-entering the current state works here because the fixture's Attack transition has
        // AllowSelf.
        figure.Animator.SetTrigger("Attack");
        figure.Step();

        Assert.Equal("Attack", figure.State());
        Assert.Equal(0f, figure.Animator.GetCurrentState().NormalizedTime);
        AnimatorFixture.Near(0f, figure.ArmPitch);
    }

    [Fact]
    public void A_bool_driven_transition_from_any_state_does_not_restart_its_state_every_frame()
    {
        // The transition has no AllowSelf, so it must not re-enter Dance while Finish stays true.
        var graph = new AnimatorGraphBuilder("Finish")
            .Bool("Finish")
            .Layer("Base", layer => layer
                .State("Idle", AnimatorFixture.Idle).State("Dance", AnimatorFixture.Walk)
                .FromAnyState("Dance", t => t.WhenTrue("Finish")))
            .Build();
        var figure = AnimatorFixture.Create(graph);

        figure.Animator.SetBool("Finish", true);
        // One step enters Dance and 30 play half of its one-second clip. Restarting every frame
        // would keep the time at 0.
        figure.Step(31);

        Assert.Equal("Dance", figure.State());
        AnimatorFixture.Near(0.5f, figure.Animator.GetCurrentState().NormalizedTime);
    }

    [Theory]
    [InlineData(0.2f, "Slow")]
    [InlineData(0.5f, "Middle")]
    [InlineData(0.9f, "Fast")]
    public void Float_thresholds_choose_the_state(float pace, string expected)
    {
        // Middle is declared first and is the starting state, so a pace of 0.5 must leave the
        // machine where it is. The states have no clips, which shows that transitions do not
        // depend on one.
        var graph = new AnimatorGraphBuilder("Pace")
            .Float("Pace", 0.5f)
            .Layer("Base", layer => layer
                .State("Middle", null).State("Slow", null).State("Fast", null)
                .FromAnyState("Slow", t => t.WhenLess("Pace", 0.3f))
                .FromAnyState("Fast", t => t.WhenGreater("Pace", 0.7f))
                .FromAnyState("Middle", t => t.WhenGreater("Pace", 0.3f).WhenLess("Pace", 0.7f)))
            .Build();
        var figure = AnimatorFixture.Create(graph);

        figure.Animator.SetFloat("Pace", pace);
        // The second step checks that the choice is stable and that no other any-state transition
        // takes over.
        figure.Step(2);

        Assert.Equal(expected, figure.State());
        Assert.Equal(pace, figure.Animator.GetFloat("Pace"));
    }

    [Fact]
    public void An_exit_time_on_a_loop_waits_for_the_next_pass()
    {
        var graph = new AnimatorGraphBuilder("Loop")
            .Bool("Stop")
            .Layer("Base", layer => layer
                .State("Walk", AnimatorFixture.Walk).State("Idle", AnimatorFixture.Idle)
                .Transition("Walk", "Idle", t => t.AtExitTime(0.5f).WhenTrue("Stop")))
            .Build();
        var figure = AnimatorFixture.Create(graph);
        // Forty frames are 0.67 of a loop, already past the exit time of 0.5. The next chance is
        // at 1.5 loops, frame 90, which is 50 steps further on.
        figure.Step(40);
        figure.Animator.SetBool("Stop", true);

        // Past the half of the first loop when Stop came: it leaves only at the half of the second loop.
        figure.Step(49);
        Assert.Equal("Walk", figure.State());
        figure.Step(1);
        Assert.Equal("Idle", figure.State());
    }

    [Fact]
    public void A_cross_fade_blends_the_old_pose_into_the_new()
    {
        // Move starts true so that Walk, the first state, is kept until the test clears it.
        var graph = new AnimatorGraphBuilder("Fade")
            .Bool("Move", true)
            .Layer("Base", layer => layer
                .State("Walk", AnimatorFixture.Walk).State("Rest", new AnimationClipBuilder("Rest", 1f).Position("Body", (0f, new Vector3(0, 0, -4))).Build())
                .Transition("Walk", "Rest", t => t.WhenFalse("Move").CrossFade(0.2f)))
            .Build();
        var figure = AnimatorFixture.Create(graph);
        // Half a second of walking brings the body to 5, the upper bound used below. Rest holds it
        // at -4, the lower bound.
        figure.Step(30);
        figure.Animator.SetBool("Move", false);
        figure.Step();
        Assert.True(figure.Animator.GetCurrentState().IsInTransition);

        // The 0.2 fade takes 12 frames, so six bring it about halfway.
        figure.Step(6);
        float z = figure.Body.LocalPosition.Z;
        Assert.True(z > -4f && z < 5f, $"Halfway through the fade the body should sit between the poses, at {z}.");

        // Thirteen frames have now passed since the fade began, one more than it needs, so only
        // the new pose may remain.
        figure.Step(7);
        Assert.False(figure.Animator.GetCurrentState().IsInTransition);
        AnimatorFixture.Near(new Vector3(0, 0, -4), figure.Body.LocalPosition);
    }

    /// <summary>
    /// Each row names a misuse and a fragment of the warning expected for it. They cover names and
    /// hashes the graph does not have, parameters of another kind, and a layer the graph lacks.
    /// </summary>
    public static TheoryData<string, Action<Animator>, string> Misuses => new()
    {
        { "unknown bool", a => a.SetBool("Running", true), "no parameter 'Running'" },
        { "unknown trigger", a => a.SetTrigger("Jump"), "no parameter 'Jump'" },
        { "unknown hash", a => a.SetTrigger(Animator.Hash("Jump")), $"no parameter with hash {Animator.Hash("Jump")}" },
        { "int set as bool", a => a.SetBool("DanceNum", true), "'DanceNum' of graph 'Unit' is Int, not Bool" },
        { "bool fired as trigger", a => a.SetTrigger("Move"), "'Move' of graph 'Unit' is Bool, not Trigger" },
        { "unknown state", a => a.Play("Fly"), "no state 'Fly' in any layer" },
        { "state on a missing layer", a => a.Play("Idle", 3), "no state 'Idle' in layer 3" },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void A_misused_parameter_or_state_is_a_warning_and_changes_nothing(string misuse, Action<Animator> act, string message)
    {
        var figure = AnimatorFixture.Create();
        using var capture = figure.World.Log.Capture();

        act(figure.Animator);
        // Forty steps give a change that slipped through time to show up as a different state.
        figure.Step(40);

        Assert.True(capture.Contains(LogLevel.Warning, message), $"{misuse}: no warning containing \"{message}\" in {string.Join("; ", capture.Entries)}");
        Assert.Empty(capture.Errors);
        Assert.Equal("Idle", figure.State());
        // Matters most for the row that fires Move as a trigger: the refused call must not have
        // set the bool.
        Assert.False(figure.Animator.GetBool("Move"));
    }

    [Fact]
    public void Hashed_names_reach_the_same_parameters()
    {
        var figure = AnimatorFixture.Create();
        // Hash is static, so a caller can compute it without an animator and reuse the number.
        int move = Animator.Hash("Move");

        figure.Animator.SetBool(move, true);
        figure.Step();

        Assert.True(figure.Animator.GetBool("Move"));
        Assert.Equal("Walk", figure.State());
        // Lookup by name and lookup by hash must give equal results on the graph itself, not just
        // the same effect through the animator.
        Assert.Equal(AnimatorFixture.Unit.FindParameter("Move"), AnimatorFixture.Unit.FindParameter(move));
    }
}
