/*
 * These tests check when a renderer counts as seen by the camera and when it is told so. Scene
 * puts a camera at the origin and a RecordingRenderer ten units ahead; a test then turns, moves,
 * disables or destroys something, steps the host and reads IsVisible and Notices. Changes take
 * effect at the visibility test inside a step, so a step must come between a change and its check.
 * RecordingRenderer and Creep also serve the visibility group tests.
 */
using System.Numerics;
using Throng.Engine.Platform;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Rendering;

/// <summary>A renderer that records its notices with what <see cref="Renderer.IsVisible"/> read during each.</summary>
internal sealed class RecordingRenderer : Renderer
{
    /// <summary>
    /// In order of arrival, so a test can check both the sequence and that nothing was told twice.
    /// </summary>
    public List<string> Notices { get; } = [];

    /// <summary>
    /// IsVisible and the phase are read inside the call, which fixes in the text that the notice
    /// comes before the value changes.
    /// </summary>
    protected override void OnBecameVisible() => Notices.Add($"visible (was {IsVisible}, in {World.Phase})");

    protected override void OnBecameInvisible() => Notices.Add($"invisible (was {IsVisible}, in {World.Phase})");
}

/// <summary>Moves its target a hair along X every frame (too little to change what a camera sees here).</summary>
internal sealed class Creep : Component
{
    /// <summary>
    /// Must be set before the first Update, which uses it without a null check.
    /// </summary>
    public Transform? Target { get; set; }

    protected internal override void Update() => Target!.Position += new Vector3(1e-4f, 0f, 0f);
}

public class VisibilityTests
{
    private const string Visible = "visible (was False, in Visibility)";
    private const string Invisible = "invisible (was True, in Visibility)";

    private static (HeadlessHost Host, Camera Camera, RecordingRenderer Renderer) Scene()
    {
        var host = new HeadlessHost();
        var camera = host.World.CreateObject("Camera").AddComponent<Camera>();
        var target = host.World.CreateObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        var renderer = target.AddComponent<RecordingRenderer>();
        return (host, camera, renderer);
    }

    [Fact]
    public void A_renderer_enters_and_leaves_the_view_as_the_camera_turns()
    {
        var (host, camera, renderer) = Scene();
        var events = new List<string>();
        // Listeners note the value they read, to be compared with what the renderer's own call
        // saw.
        renderer.BecameVisible += r => events.Add($"+ {r.IsVisible}");
        renderer.BecameInvisible += r => events.Add($"- {r.IsVisible}");

        host.Step();
        Assert.True(renderer.IsVisible);

        // A quarter turn right: the target is at the camera's left, out of view.
        camera.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f);
        host.Step();
        Assert.False(renderer.IsVisible);

        // Turned back to 20 degrees right, the target is within the 60-degree view again.
        camera.Transform.Rotation = Rotations.FromEuler(0f, 20f, 0f);
        host.Step();
        // Five more frames with nothing changed must add no notices.
        host.Step(5);

        Assert.Equal([Visible, Invisible, Visible], renderer.Notices);
        // Listeners are told after the renderer's own call, still reading the old value.
        Assert.Equal(["+ False", "- True", "+ False"], events);
        Assert.True(renderer.IsVisible);
    }

    /// <summary>
    /// The changes that can affect a resting renderer: through its ancestors or through its own
    /// box.
    /// </summary>
    public enum StillChange
    {
        ParentMoves,
        GrandparentTurns,
        CentreMoves,
        ExtentsGrow,
    }

    [Theory]
    [InlineData(StillChange.ParentMoves, false, false)]
    [InlineData(StillChange.GrandparentTurns, false, false)]
    [InlineData(StillChange.CentreMoves, false, false)]
    [InlineData(StillChange.ExtentsGrow, true, false)]
    // A camera that creeps every frame retests every renderer, from the bounds it kept while they stood still.
    [InlineData(StillChange.ParentMoves, false, true)]
    [InlineData(StillChange.GrandparentTurns, false, true)]
    [InlineData(StillChange.CentreMoves, false, true)]
    [InlineData(StillChange.ExtentsGrow, true, true)]
    public void A_renderer_that_stood_still_learns_of_what_moves_it_under_a_still_or_creeping_camera(StillChange change, bool seenAfter, bool cameraCreeps)
    {
        var host = new HeadlessHost();
        var camera = host.World.CreateObject("Camera").AddComponent<Camera>();
        if (cameraCreeps)
            host.World.CreateObject("Creep").AddComponent<Creep>(c => c.Target = camera.Transform);
        var grandparent = host.World.CreateObject("Grandparent");
        var parent = host.World.CreateObject("Parent", grandparent.Transform);
        var obj = host.World.CreateObject("Target", parent.Transform);
        // Seen at first, or (for the growing box) just out of view at the camera's right.
        obj.Transform.LocalPosition = change == StillChange.ExtentsGrow ? new Vector3(12f, 0f, 10f) : new Vector3(0f, 0f, 10f);
        var renderer = obj.AddComponent<RecordingRenderer>();
        // Several still frames first, so any bounds being kept are in use when the change comes.
        host.Step(5);
        bool seenBefore = renderer.IsVisible;
        // Drops the notice from first coming into view, leaving just what the change causes.
        renderer.Notices.Clear();

        switch (change)
        {
            // The target lands at z = -20 + 10 = -10, behind the camera. The half turn and the
            // shifted centre below put its box around the same place.
            case StillChange.ParentMoves: parent.Transform.LocalPosition = new Vector3(0f, 0f, -20f); break;
            case StillChange.GrandparentTurns: grandparent.Transform.Rotation = Rotations.FromEuler(0f, 180f, 0f); break;
            case StillChange.CentreMoves: renderer.LocalCenter = new Vector3(0f, 0f, -20f); break;
            // The box now spans x from 4 to 20, and at depth 10 the view reaches about 10 * tan
            // 30° = 5.8 to the side, so its near edge is inside.
            default: renderer.LocalExtents = new Vector3(8f); break;
        }
        host.Step(2);

        // Guards the setup: without a real change from one state to the other, the case would
        // prove nothing.
        Assert.Equal(!seenAfter, seenBefore);
        Assert.Equal(seenAfter, renderer.IsVisible);
        Assert.Single(renderer.Notices);
    }

    [Fact]
    public void A_renderer_switched_off_while_seen_reports_leaving_at_the_next_test_and_comes_back_when_on()
    {
        var (host, _, renderer) = Scene();
        host.Step();

        renderer.Enabled = false;
        // Switching off does not change the value by itself; the next visibility test does.
        Assert.True(renderer.IsVisible);
        host.Step();
        Assert.False(renderer.IsVisible);
        host.Step(3);

        // The object was active all along, so the return into view comes from Enabled.
        renderer.Object.SetActive(true);
        renderer.Enabled = true;
        host.Step();

        renderer.Object.SetActive(false);
        // A renderer on an inactive object still gets its leaving notice.
        host.Step();

        Assert.Equal([Visible, Invisible, Visible, Invisible], renderer.Notices);
    }

    [Fact]
    public void Without_an_enabled_camera_nothing_is_seen()
    {
        var (host, camera, renderer) = Scene();
        host.Step();

        // The renderer itself is untouched, so losing the last camera must count as leaving the
        // view.
        camera.Enabled = false;
        host.Step();
        Assert.False(renderer.IsVisible);

        camera.Enabled = true;
        host.Step();
        Assert.Equal([Visible, Invisible, Visible], renderer.Notices);
    }

    [Fact]
    public void A_destroyed_renderer_reports_nothing_more()
    {
        var (host, _, renderer) = Scene();
        host.Step();

        renderer.Object.Destroy();
        host.Step(3);

        // No Invisible follows, although the renderer was seen when it was destroyed.
        Assert.Equal([Visible], renderer.Notices);
    }

    [Fact]
    public void A_listener_may_switch_another_renderer_off_before_its_notice()
    {
        var (host, _, first) = Scene();
        var second = host.World.CreateObject("Second").AddComponent<RecordingRenderer>();
        second.Transform.Position = new Vector3(1f, 0f, 10f);
        // Each listener switches the other renderer off, so the test holds whichever is told
        // first.
        first.BecameVisible += _ => second.Enabled = false;
        second.BecameVisible += _ => first.Enabled = false;

        host.Step();

        // Whichever is told first switches the other off before its notice: only one is ever seen.
        host.Step(3);
        Assert.Equal(1, first.Notices.Count + second.Notices.Count);
        Assert.True(first.IsVisible ^ second.IsVisible);
        // The one that is seen must be the one left enabled, not the one switched off.
        Assert.True((first.IsVisible ? first : second).Enabled);
    }

    [Fact]
    public void A_scaled_object_is_seen_as_soon_as_its_box_pokes_into_view()
    {
        var (host, camera, renderer) = Scene();
        // The target is now 40 degrees left of the view's axis, beyond the 30 degrees the view
        // reaches to each side.
        camera.Transform.Rotation = Rotations.FromEuler(0f, 40f, 0f);
        host.Step();
        Assert.False(renderer.IsVisible);

        // The centre stays where it was and only the box grows, so a test of the centre alone
        // would fail here.
        renderer.Transform.LocalScale = new Vector3(6f);
        host.Step();

        Assert.True(renderer.IsVisible);
    }
}
