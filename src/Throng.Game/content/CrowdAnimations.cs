using System.Numerics;
using Throng.Engine.Animation;

/// <summary>
/// The animation graphs of crowd figures. A figure's visible parts hang under a child named "Body", which
/// the clips move: a bob while running, a lunge on "Attack", a slow sway for the neutral figure.
/// </summary>
public static class CrowdAnimations
{
    /// <summary>The animated part of every figure.</summary>
    public const string BodyPath = "Body";

    /// <summary>Crowd units: idle, run (bool "Move"), attack (trigger "Attack"); "WithShield" marks shield tiers.</summary>
    public static readonly AnimatorGraph Unit = BuildFighter("Crowd Unit", king: false);

    /// <summary>Kings: idle and run; they never attack.</summary>
    public static readonly AnimatorGraph King = BuildFighter("King", king: true);

    /// <summary>The neutral figure of a units pack: "Neutral" on both layers, the body swaying and turning.</summary>
    public static readonly AnimatorGraph Neutral = new AnimatorGraphBuilder("Neutral Figure")
        .Layer("Base", layer => layer.State("Neutral", new AnimationClipBuilder("Neutral Sway", 1.6f).Looping()
            .Rotation(BodyPath, (0f, new Vector3(0, 0, -4)), (0.8f, new Vector3(0, 0, 4)), (1.6f, new Vector3(0, 0, -4)))
            .Build()))
        .Layer("Upper", layer => layer.State("Neutral", new AnimationClipBuilder("Neutral Bob", 0.8f).Looping()
            .Scale(BodyPath, (0f, new Vector3(1f)), (0.4f, new Vector3(1.03f, 0.97f, 1.03f)), (0.8f, new Vector3(1f)))
            .Build()))
        .Build();

    /// <summary>The dance of a won level: units hop on bool "Dance" with "DanceNum" 3, the king on trigger "Dance" with 0 or 1.</summary>
    private static AnimatorGraph BuildFighter(string name, bool king)
    {
        var hop = new AnimationClipBuilder(name + " Cheer", 0.5f).Looping()
            .Position(BodyPath, (0f, Vector3.Zero), (0.25f, new Vector3(0, 0.35f, 0)), (0.5f, Vector3.Zero))
            .Build();
        var spin = new AnimationClipBuilder(name + " Spin", 0.8f).Looping()
            .Rotation(BodyPath, (0f, Vector3.Zero), (0.4f, new Vector3(0, 180, 0)), (0.8f, new Vector3(0, 360, 0)))
            .Build();
        var sway = new AnimationClipBuilder(name + " Sway", 0.6f).Looping()
            .Rotation(BodyPath, (0f, new Vector3(0, 0, -12)), (0.3f, new Vector3(0, 0, 12)), (0.6f, new Vector3(0, 0, -12)))
            .Position(BodyPath, (0f, Vector3.Zero), (0.15f, new Vector3(0, 0.15f, 0)), (0.3f, Vector3.Zero), (0.45f, new Vector3(0, 0.15f, 0)), (0.6f, Vector3.Zero))
            .Build();
        var idle = new AnimationClipBuilder(name + " Idle", 1.2f).Looping()
            .Position(BodyPath, (0f, Vector3.Zero), (0.6f, new Vector3(0, 0.02f, 0)), (1.2f, Vector3.Zero))
            .Build();
        var run = new AnimationClipBuilder(name + " Run", 0.36f).Looping()
            .Position(BodyPath, (0f, Vector3.Zero), (0.09f, new Vector3(0, 0.08f, 0)), (0.18f, Vector3.Zero), (0.27f, new Vector3(0, 0.08f, 0)), (0.36f, Vector3.Zero))
            .Rotation(BodyPath, (0f, new Vector3(8, 0, -5)), (0.18f, new Vector3(8, 0, 5)), (0.36f, new Vector3(8, 0, -5)))
            .Build();
        var attack = new AnimationClipBuilder(name + " Attack", 0.3f)
            .Position(BodyPath, (0f, Vector3.Zero), (0.1f, new Vector3(0, 0.05f, 0.18f)), (0.3f, Vector3.Zero))
            .Rotation(BodyPath, (0f, Vector3.Zero), (0.1f, new Vector3(20, 0, 0)), (0.3f, Vector3.Zero))
            .Build();
        var graph = new AnimatorGraphBuilder(name)
            .Bool("Move").Trigger("Attack").Bool("WithShield").Bool("Finish").Int("DanceNum");
        graph = king ? graph.Trigger("Dance") : graph.Bool("Dance");
        return graph
            .Layer("Base", layer => layer
                .State("Idle", idle).State("Run", run).State("Attack", attack)
                .State("Dance Spin", spin).State("Dance Sway", sway).State("Cheer", hop)
                .FromAnyState("Dance Spin", t => (king ? t.WhenTriggered("Dance") : t.WhenTrue("Dance")).WhenEquals("DanceNum", 0))
                .FromAnyState("Dance Sway", t => (king ? t.WhenTriggered("Dance") : t.WhenTrue("Dance")).WhenEquals("DanceNum", 1))
                .FromAnyState("Cheer", t => (king ? t.WhenTriggered("Dance") : t.WhenTrue("Dance")).WhenEquals("DanceNum", 3))
                .Transition("Idle", "Run", t => t.WhenTrue("Move").CrossFade(0.1f))
                .Transition("Run", "Idle", t => t.WhenFalse("Move").CrossFade(0.15f))
                .Transition("Attack", "Run", t => t.AtExitTime().WhenTrue("Move").CrossFade(0.05f))
                .Transition("Attack", "Idle", t => t.AtExitTime().CrossFade(0.05f))
                .FromAnyState("Attack", t => t.WhenTriggered("Attack").AllowSelf()))
            .Build();
    }
}
