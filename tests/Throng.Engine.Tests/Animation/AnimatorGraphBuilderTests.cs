/*
 * Checks that authoring mistakes in animation graphs and clips are refused, and at which point.
 * Faults such as a missing state or an unknown parameter throw InvalidOperationException by the
 * time the graph is built, while a bad argument throws an ArgumentException from the builder call
 * that receives it. Both tables hold delegates, so a row builds nothing until its theory runs it
 * and catches the exception. The last two tests use AnimatorFixture to check that animators
 * sharing one graph keep separate parameter values, and that the speed setter rejects bad numbers.
 */
using System.Numerics;
using Throng.Engine.Animation;

namespace Throng.Engine.Tests.Animation;

public class AnimatorGraphBuilderTests
{
    private static readonly AnimationClip Clip = new AnimationClipBuilder("Clip", 1f).Position("", (0f, Vector3.Zero)).Build();

    /// <summary>
    /// The third item of a row is a fragment of the expected message. It ties the row to its own
    /// fault, as the exception type is the same for each of them.
    /// </summary>
    public static TheoryData<string, Func<AnimatorGraph>, string> Faults => new()
    {
        { "no layer", () => new AnimatorGraphBuilder("G").Bool("Move").Build(), "has no layer" },
        { "empty layer", () => new AnimatorGraphBuilder("G").Layer("Base", _ => { }).Build(), "has no state" },
        {
            "unknown target state",
            () => new AnimatorGraphBuilder("G").Bool("Move")
                .Layer("Base", l => l.State("Idle", Clip).Transition("Idle", "Run", t => t.WhenTrue("Move"))).Build(),
            "names no state 'Run'"
        },
        {
            "unknown parameter",
            () => new AnimatorGraphBuilder("G")
                .Layer("Base", l => l.State("Idle", Clip).State("Walk", Clip).Transition("Idle", "Walk", t => t.WhenTrue("Move"))).Build(),
            "unknown parameter 'Move'"
        },
        {
            "wrong kind of test",
            () => new AnimatorGraphBuilder("G").Int("DanceNum")
                .Layer("Base", l => l.State("Idle", Clip).FromAnyState("Idle", t => t.WhenTriggered("DanceNum"))).Build(),
            "cannot test Int 'DanceNum' with Triggered"
        },
        {
            "transition that never waits",
            () => new AnimatorGraphBuilder("G")
                .Layer("Base", l => l.State("Idle", Clip).State("Walk", Clip).Transition("Idle", "Walk", _ => { })).Build(),
            "neither a condition nor an exit time"
        },
        {
            "unknown default",
            () => new AnimatorGraphBuilder("G").Layer("Base", l => l.State("Idle", Clip).Default("Sleep")).Build(),
            "Default state 'Sleep'"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_graph_is_refused_when_built(string fault, Func<AnimatorGraph> build, string message)
    {
        // Assert.Throws accepts exactly InvalidOperationException, so a derived type would fail
        // here.
        var error = Assert.Throws<InvalidOperationException>(build);
        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{fault}: {error.Message}");
    }

    /// <summary>
    /// No row calls Build, so the exception has to come from the authoring call itself. The rows
    /// that put states in a layer also rely on Layer running its callback at once. The two-track
    /// row shows that "Body" and "/Body/" name the same part.
    /// </summary>
    public static TheoryData<string, Action> BadAuthoring => new()
    {
        { "duplicate parameter", () => new AnimatorGraphBuilder("G").Bool("Move").Trigger("Move") },
        { "duplicate state", () => new AnimatorGraphBuilder("G").Layer("Base", l => l.State("Idle", Clip).State("Idle", Clip)) },
        { "zero duration", () => new AnimationClipBuilder("C", 0f) },
        { "key past the end", () => new AnimationClipBuilder("C", 1f).Position("", (0f, Vector3.Zero), (1.5f, Vector3.One)) },
        { "keys out of order", () => new AnimationClipBuilder("C", 1f).Scale("", (0.5f, Vector3.One), (0.2f, Vector3.Zero)) },
        { "no keys", () => new AnimationClipBuilder("C", 1f).Rotation("Body") },
        { "two tracks on one value", () => new AnimationClipBuilder("C", 1f).Position("Body", (0f, Vector3.Zero)).Position("/Body/", (0f, Vector3.One)) },
        { "event past the end", () => new AnimationClipBuilder("C", 1f).Event(1.2f, "Late") },
        { "negative speed", () => new AnimatorGraphBuilder("G").Layer("Base", l => l.State("Idle", Clip, speed: -1f)) },
    };

    [Theory]
    [MemberData(nameof(BadAuthoring))]
    public void Bad_authoring_is_refused_at_the_call(string fault, Action author)
    {
        var error = Record.Exception(author);
        // The type test also admits derived types such as ArgumentOutOfRangeException. When
        // nothing is thrown, error is null and the test fails with "no exception".
        Assert.True(error is ArgumentException, $"{fault}: {error?.GetType().Name ?? "no exception"}");
    }

    [Fact]
    public void Parameters_start_from_their_defaults_on_every_animator()
    {
        // Except for the trigger, the defaults differ from false and zero, so storage that was
        // merely cleared could not pass.
        var graph = new AnimatorGraphBuilder("Defaults")
            .Bool("Move", true).Int("DanceNum", 2).Float("Pace", 0.75f).Trigger("Show")
            .Layer("Base", l => l.State("Idle", Clip))
            .Build();
        var first = AnimatorFixture.Create(graph);
        var second = AnimatorFixture.Create(graph);

        // Writing to the first animator before reading the second would show 9 in both if values
        // lived in the shared graph.
        first.Animator.SetInteger("DanceNum", 9);

        Assert.True(second.Animator.GetBool("Move"));
        Assert.Equal(2, second.Animator.GetInteger("DanceNum"));
        Assert.Equal(0.75f, second.Animator.GetFloat("Pace"));
        Assert.False(second.Animator.IsTriggerSet("Show"));
        Assert.Equal(9, first.Animator.GetInteger("DanceNum"));
    }

    [Fact]
    public void Speed_cannot_be_negative()
    {
        var figure = AnimatorFixture.Create();
        Assert.Throws<ArgumentOutOfRangeException>(() => figure.Animator.Speed = -1f);
        // NaN compares false with any number, so a plain "less than zero" test would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => figure.Animator.Speed = float.NaN);
    }
}
