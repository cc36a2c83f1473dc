/*
 * Measures the cost of stepping a scene full of animated units. Setup builds a headless host,
 * stamps out the units from one template and keeps their animators in an array; Frame then feeds
 * parameters to a slice of those animators and steps the host. BuildGraph supplies the one graph
 * they all share, so its parameter names and clip paths must match the strings and object names
 * used in Setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Throng.Engine.Animation;
using Throng.Engine.Platform;
using Throng.Engine.Scenes;

namespace Throng.Bench.Animation;

/// <summary>
/// One frame of a crowd whose every unit runs its own animator on one shared graph: four limbs and a body
/// animated, units switching between idle, walk and attack as the game's "Move" and "Attack" would.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    private static readonly AnimatorGraph Graph = BuildGraph();

    private HeadlessHost _host = null!;
    private Animator[] _animators = [];
    private int _moveHash;
    private int _attackHash;
    /// <summary>
    /// Runs on from the warm-up into the measured frames, so the pattern of switches continues
    /// without a restart.
    /// </summary>
    private int _frame;

    [Params(100, 1000)]
    public int Units { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // Hashed once here so that Frame passes integers and looks up no strings while it is
        // timed.
        _moveHash = Animator.Hash("Move");
        _attackHash = Animator.Hash("Attack");
        var template = new Template("Unit", root =>
        {
            var body = new SceneObject("Body", root.Transform);
            foreach (var limb in new[] { "ArmL", "ArmR", "LegL", "LegR" })
                _ = new SceneObject(limb, body.Transform);
            root.AddComponent<Animator>(a => a.Graph = Graph);
        });
        _animators = new Animator[Units];
        for (int i = 0; i < Units; i++)
        {
            // Rows of 40, one unit apart: integer division puts unit 85 at x = 5, z = 2.
            var unit = template.Instantiate(new Vector3(i % 40, 0, i / 40), Quaternion.Identity);
            _animators[i] = unit.GetComponent<Animator>()!;
            // Seven speeds from 0.94 to 1.00 (unit 3 gets 0.97), so units in the same state drift
            // out of step.
            _animators[i].Speed = 0.94f + 0.06f * (i % 7) / 6f;
        }
        // Past the first frame (Start) and the first transitions, into the steady state.
        for (int i = 0; i < 120; i++)
            Frame();
    }

    /// <summary>One frame: a few units change what they do, as the crowd starts, stops and fights.</summary>
    [Benchmark]
    public void Frame()
    {
        _frame++;
        var animators = _animators;
        // Each animator is visited once in 20 frames: 5 per frame of 100 units, 50 of 1000.
        for (int i = _frame % 20; i < animators.Length; i += 20)
        {
            // The quotient grows by one per visit, so a unit gets false on one visit in three and
            // true on the other two.
            animators[i].SetBool(_moveHash, (_frame / 20 + i) % 3 != 0);
            // Multiples of 40 come up only when _frame divides by 20, so attacks start together: 3
            // of 100 units, 25 of 1000.
            if (i % 40 == 0)
                animators[i].SetTrigger(_attackHash);
        }
        _host.Step();
    }

    private static AnimatorGraph BuildGraph()
    {
        var idle = new AnimationClipBuilder("Idle", 1.2f).Looping()
            .Position("Body", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.6f, new Vector3(0, 0.03f, 0)), (1.2f, Vector3.Zero))
            .Build();
        // First and last keys are equal in each track, so the loop wraps without a jump.
        var walk = new AnimationClipBuilder("Walk", 0.6f).Looping()
            .Position("Body", (0f, Vector3.Zero), (0.15f, new Vector3(0, 0.08f, 0)), (0.3f, Vector3.Zero), (0.45f, new Vector3(0, 0.08f, 0)), (0.6f, Vector3.Zero))
            .Rotation("Body/ArmL", (0f, new Vector3(30, 0, 0)), (0.3f, new Vector3(-30, 0, 0)), (0.6f, new Vector3(30, 0, 0)))
            .Rotation("Body/ArmR", (0f, new Vector3(-30, 0, 0)), (0.3f, new Vector3(30, 0, 0)), (0.6f, new Vector3(-30, 0, 0)))
            .Rotation("Body/LegL", (0f, new Vector3(-25, 0, 0)), (0.3f, new Vector3(25, 0, 0)), (0.6f, new Vector3(-25, 0, 0)))
            .Rotation("Body/LegR", (0f, new Vector3(25, 0, 0)), (0.3f, new Vector3(-25, 0, 0)), (0.6f, new Vector3(25, 0, 0)))
            .Build();
        var attack = new AnimationClipBuilder("Attack", 0.4f)
            .Rotation("Body/ArmR", (0f, Vector3.Zero), (0.15f, new Vector3(-120, 0, 0)), (0.4f, Vector3.Zero))
            .Scale("Body", (0f, Vector3.One), (0.15f, new Vector3(1.1f, 0.9f, 1.1f)), (0.4f, Vector3.One))
            .Event(1f, "Hit")
            .Build();
        // The two exits from Attack test opposite values of Move, so one of them applies whichever
        // way it stands.
        return new AnimatorGraphBuilder("Unit")
            .Bool("Move").Trigger("Attack")
            .Layer("Base", layer => layer
                .State("Idle", idle).State("Walk", walk).State("Attack", attack)
                .Transition("Idle", "Walk", t => t.WhenTrue("Move").CrossFade(0.1f))
                .Transition("Walk", "Idle", t => t.WhenFalse("Move").CrossFade(0.1f))
                .Transition("Attack", "Walk", t => t.AtExitTime().WhenTrue("Move"))
                .Transition("Attack", "Idle", t => t.AtExitTime().WhenFalse("Move"))
                .FromAnyState("Attack", t => t.WhenTriggered("Attack").AllowSelf()))
            .Build();
    }
}
