using System.Numerics;
using Throng.Engine.Animation;
using Throng.Engine.Platform;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Animation;

/// <summary>A float a clip can drive, standing in for a fill amount or a light's intensity.</summary>
public sealed class Glow : Component
{
    public float Level { get; set; } = 0.25f;
}

/// <summary>
/// A small figure ("Unit" with "Body" and "Body/Arm") and the graphs the tests run on it. The clips are
/// chosen so that a pose says which state and time the machine is at: Walk moves the body 10 units along
/// Z per second, Attack turns the arm 90 degrees about X in half a second, Dance n lifts the body to n + 1.
/// </summary>
public sealed class AnimatorFixture
{
    public static readonly Vector3 ArmRest = new(0, 30, 0);

    public static readonly AnimationClip Idle = new AnimationClipBuilder("Idle", 1f).Looping()
        .Position("Body", (0f, Vector3.Zero))
        .Build();

    public static readonly AnimationClip Walk = new AnimationClipBuilder("Walk", 1f).Looping()
        .Position("Body", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 10)))
        .Build();

    public static readonly AnimationClip Attack = new AnimationClipBuilder("Attack", 0.5f)
        .Rotation("Body/Arm", (0f, Vector3.Zero), (0.5f, new Vector3(90, 0, 0)))
        .Event(0f, "Swing")
        .Event(0.5f, "Hit")
        .Build();

    /// <summary>Idle, Walk on "Move", Attack on "Attack" from anywhere, Dance n on "Dance" with "DanceNum" n.</summary>
    public static readonly AnimatorGraph Unit = new AnimatorGraphBuilder("Unit")
        .Bool("Move").Bool("WithShield").Bool("Finish").Trigger("Attack").Trigger("Dance").Int("DanceNum")
        .Layer("Base", layer =>
        {
            layer.State("Idle", Idle).State("Walk", Walk).State("Attack", Attack)
                .Transition("Idle", "Walk", t => t.WhenTrue("Move"))
                .Transition("Walk", "Idle", t => t.WhenFalse("Move"))
                .Transition("Attack", "Walk", t => t.AtExitTime().WhenTrue("Move"))
                .Transition("Attack", "Idle", t => t.AtExitTime().WhenFalse("Move"))
                .FromAnyState("Attack", t => t.WhenTriggered("Attack").AllowSelf());
            for (int n = 0; n < 4; n++)
            {
                int number = n;
                layer.State($"Dance{n}", new AnimationClipBuilder($"Dance{n}", 1f).Looping()
                        .Position("Body", (0f, new Vector3(0, n + 1, 0))).Build())
                    .FromAnyState($"Dance{n}", t => t.WhenTriggered("Dance").WhenEquals("DanceNum", number));
            }
        })
        .Build();

    /// <summary>A panel shown and hidden by triggers: the root pops from scale 0 to 1 in 0.25 s and back.</summary>
    public static readonly AnimatorGraph Panel = new AnimatorGraphBuilder("Panel")
        .Trigger("Show").Trigger("Hide")
        .Layer("Base", layer => layer
            .State("Hidden", null)
            .State("Show", new AnimationClipBuilder("Show", 0.25f).Scale("", (0f, Vector3.Zero), (0.25f, Vector3.One)).Build())
            .State("Hide", new AnimationClipBuilder("Hide", 0.25f).Scale("", (0f, Vector3.One), (0.25f, Vector3.Zero)).Build())
            .FromAnyState("Show", t => t.WhenTriggered("Show"))
            .FromAnyState("Hide", t => t.WhenTriggered("Hide")))
        .Build();

    private AnimatorFixture(HeadlessHost host, Animator animator)
    {
        Host = host;
        Animator = animator;
        Root = animator.Transform;
        Body = Root.Find("Body")!;
        Arm = Root.Find("Body/Arm")!;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Animator Animator { get; }
    public Transform Root { get; }
    public Transform Body { get; }
    public Transform Arm { get; }

    /// <summary>Builds the figure from a template (so the animator wakes once the whole tree exists).</summary>
    public static AnimatorFixture Create(AnimatorGraph? graph = null, Action<Animator>? configure = null)
    {
        var host = new HeadlessHost();
        var template = new Template("Unit", root =>
        {
            var body = new SceneObject("Body", root.Transform);
            var arm = new SceneObject("Arm", body.Transform);
            arm.Transform.LocalEulerAngles = ArmRest;
            arm.AddComponent<Glow>();
            root.AddComponent<Animator>(animator =>
            {
                animator.Graph = graph ?? Unit;
                configure?.Invoke(animator);
            });
        });
        var unit = template.Instantiate();
        return new AnimatorFixture(host, unit.GetComponent<Animator>()!);
    }

    public string State(int layer = 0) => Animator.GetCurrentState(layer).Name;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>The arm's turn about X in degrees, in (-180, 180].</summary>
    public float ArmPitch => Rotations.DeltaAngle(0, Arm.LocalEulerAngles.X);

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"Expected {expected}, got {actual}.");
}
