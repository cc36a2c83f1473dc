using System.Numerics;
using Throng.Engine.Animation;

/// <summary>
/// The coin's animation: it pops in when it appears ("Awake"), then spins and bobs on its point; when
/// collected ("Collect") it leaps up and shrinks away. The clips move the coin's "Body" child, so the
/// coin's own placement stays with the game.
/// </summary>
public static class CoinLooks
{
    public const string BodyName = "Body";

    /// <summary>The animation graph every coin shares.</summary>
    public static readonly AnimatorGraph Graph = BuildGraph();

    private static AnimatorGraph BuildGraph()
    {
        var idle = new AnimationClipBuilder("Coin Idle", 2f)
            .Looping()
            .Rotation(BodyName, (0f, Vector3.Zero), (1f, new Vector3(0f, 180f, 0f)), (2f, new Vector3(0f, 360f, 0f)))
            .Position(BodyName, KeyInterpolation.Smooth, (0f, new Vector3(0f, 0f, 0f)), (1f, new Vector3(0f, 0.25f, 0f)), (2f, new Vector3(0f, 0f, 0f)))
            .Build();
        var awake = new AnimationClipBuilder("Coin Awake", 0.3f)
            .Scale(BodyName, (0f, Vector3.Zero), (0.2f, new Vector3(1.2f)), (0.3f, Vector3.One))
            .Build();
        var collect = new AnimationClipBuilder("Coin Collect", 0.3f)
            .Position(BodyName, (0f, Vector3.Zero), (0.3f, new Vector3(0f, 1.5f, 0f)))
            .Scale(BodyName, (0f, Vector3.One), (0.3f, Vector3.Zero))
            .Build();
        return new AnimatorGraphBuilder("Coin")
            .Trigger("Awake")
            .Trigger("Collect")
            .Layer("Base", layer => layer
                .State("Idle", idle)
                .State("Awake", awake)
                .State("Collect", collect)
                .FromAnyState("Awake", t => t.WhenTriggered("Awake"))
                .FromAnyState("Collect", t => t.WhenTriggered("Collect"))
                .Transition("Awake", "Idle", t => t.AtExitTime()))
            .Build();
    }
}
