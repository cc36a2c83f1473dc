/*
 * Builds a small interface world for the tests in this namespace and drives it with pointer input.
 * The constructor creates a headless host and one canvas; the helpers then add plain elements, a
 * recording full-screen panel or a labelled button, each as the last child so far and therefore on
 * top of earlier siblings. Press, Release and Click send pointer changes through the host and step
 * it, so their effects can be asserted as soon as they return. RecordingPanel keeps the positions
 * it was given for the test to read.
 */
using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.Interface;
using Throng.Engine.Platform;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Interface;

/// <summary>A world with one canvas and helpers to put elements on it.</summary>
internal sealed class InterfaceFixture
{
    /// <summary>
    /// The default window is half the 1080 x 1920 reference each way, so one canvas unit is half a
    /// pixel unless a test asks for another size.
    /// </summary>
    public InterfaceFixture(int screenWidth = 540, int screenHeight = 960)
    {
        Host = new HeadlessHost(null, 1, screenWidth, screenHeight);
        World = Host.World;
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public World World { get; }
    public Canvas Canvas { get; }

    /// <summary>An element with a rectangle under <paramref name="parent"/> (the canvas by default).</summary>
    public RectTransform Element(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null, Vector2? pivot = null)
    {
        var obj = World.CreateObject(name, parent ?? Canvas.Transform);
        return obj.AddComponent<RectTransform>(r =>
        {
            r.Anchor = anchor;
            // A struct such as (0.5, 0.5) cannot be a default parameter value, so null stands for
            // the centre pivot.
            r.Pivot = pivot ?? new Vector2(0.5f);
            // With a single anchor point there is no stretched part, so the size delta is the full
            // size.
            r.SizeDelta = size;
            r.AnchoredPosition = position;
        });
    }

    /// <summary>A full-screen panel that records the presses and releases it hears (the input panel's place).</summary>
    public RecordingPanel FullScreenPanel(string name = "InputPanel")
    {
        var obj = World.CreateObject(name, Canvas.Transform);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            // The anchors already span the parent, so a zero delta means exactly the parent's size
            // and keeps the panel full-screen after a resize.
            r.SizeDelta = Vector2.Zero;
        });
        // The image is fully transparent but still catches presses, which the panel needs in order
        // to hear them.
        obj.AddComponent<Image>(i => i.Color = new Vector4(0f, 0f, 0f, 0f));
        return obj.AddComponent<RecordingPanel>();
    }

    /// <summary>A push button with a label below it.</summary>
    public PushButton Button(string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Element(name, anchor, position, size);
        rect.Object.AddComponent<Image>(i => i.Sprite = Sprites.Button);
        var label = World.CreateObject(name + " Label", rect.Transform);
        label.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.SizeDelta = Vector2.Zero;
        });
        label.AddComponent<Label>(l => l.Text = name);
        // The button component goes on last, when the image and the label child it works with are
        // already in place.
        return rect.Object.AddComponent<PushButton>();
    }

    /// <summary>
    /// One step follows each pointer change, so the down and the up of a click fall into separate
    /// frames and handlers have run before the test goes on.
    /// </summary>
    public void Press(Vector2 at)
    {
        Host.PointerDown(at);
        Host.Step();
    }

    public void Release(Vector2 at)
    {
        Host.PointerUp(at);
        Host.Step();
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    public static Vector2 Center(RectTransform rect) => rect.ScreenRect.Center;
}

/// <summary>Records what pointer notices reached it.</summary>
internal sealed class RecordingPanel : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Positions are in screen pixels, in order of arrival. A release follows its press, so Ups can
    /// hold a point that lies over another element.
    /// </summary>
    public List<Vector2> Downs { get; } = [];
    public List<Vector2> Ups { get; } = [];

    public void OnPointerDown(in PointerEvent pointerEvent) => Downs.Add(pointerEvent.Position);

    public void OnPointerUp(in PointerEvent pointerEvent) => Ups.Add(pointerEvent.Position);
}
