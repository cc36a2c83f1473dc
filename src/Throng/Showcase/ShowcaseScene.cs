/*
 * Builds the showcase in one pass over a World. Definition wraps Build in a delegate, and Build
 * creates the camera, light, sky, ground and figures before handing the same world to BuildProps
 * and BuildCanvas. Figure is pure arithmetic on an index, so code that needs to know where a
 * figure stands, and in which colour, can ask it without building anything. Once the scene runs,
 * three small components change it: Spin and PulseFill compute their state from the clock, while
 * ShowcaseButton reacts to the pointer and steps through ButtonColors.
 */
using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.Interface;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;
using Camera = Throng.Engine.Rendering.Camera;
using Material = Throng.Engine.Rendering.Material;

namespace Throng.Showcase;

/// <summary>
/// A scene that shows what the window draws: a lit ground, a grid of coloured capsule figures in six
/// colours, a few props, decals, a fountain of particles, a label in the world and canvas widgets (a
/// button that changes colour when clicked, a radial fill, a bar and rich text). The window tests and the
/// drawing benchmark use it; it is built only from engine types, so it also runs headless.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    /// <summary>Figures in the default showcase.</summary>
    public const int DefaultFigures = 500;

    /// <summary>Columns of the figure grid; rows grow with the count.</summary>
    public const int Columns = 16;

    /// <summary>
    /// Distance between the centres of neighbouring figures, along both x and z. Figures are 0.7
    /// wide, so a gap of 0.55 stays between them.
    /// </summary>
    public const float Spacing = 1.25f;

    /// <summary>Height of a figure (a capsule of 0.7 × 1.4).</summary>
    public const float FigureHeight = 1.4f;

    /// <summary>The six figure colours.</summary>
    public static readonly Vector4[] FigureColors =
    [
        new(0.90f, 0.18f, 0.18f, 1f),
        new(0.18f, 0.40f, 0.95f, 1f),
        new(0.20f, 0.80f, 0.28f, 1f),
        new(0.95f, 0.85f, 0.15f, 1f),
        new(0.65f, 0.28f, 0.90f, 1f),
        new(1.00f, 0.55f, 0.12f, 1f),
    ];

    public static readonly Vector4 GroundColor = new(0.36f, 0.62f, 0.30f, 1f);

    /// <summary>The button's colours, in the order clicks step through them.</summary>
    public static readonly Vector4[] ButtonColors =
    [
        new(0.15f, 0.45f, 0.95f, 1f),
        new(0.95f, 0.45f, 0.10f, 1f),
        new(0.20f, 0.75f, 0.30f, 1f),
    ];

    /// <summary>A spot of bare ground in view, kept free of figures and props.</summary>
    public static readonly Vector3 GroundProbe = new(-10f, 0f, 6f);

    /// <summary>Where the world label floats.</summary>
    public static readonly Vector3 LabelPosition = new(0f, 4f, 14f);

    /// <summary>
    /// The camera stands in front of the first row, which is at z = 0, and looks down at about 40
    /// degrees (30 down over 36 forward). The target lies near the middle of the default crowd,
    /// whose rows run from z = 0 to 38.75. Moving either point changes whether GroundProbe and the
    /// label are in view.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 30f, -20f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 16f);

    /// <summary>The showcase as the only scene of a list.</summary>
    public static IReadOnlyList<SceneDefinition> Scenes(int figures = DefaultFigures) => [Definition(figures)];

    /// <summary>
    /// Nothing is built here: the figure count is captured, and Build runs when the delegate is
    /// called with a world.
    /// </summary>
    public static SceneDefinition Definition(int figures = DefaultFigures) => new(Name, world => Build(world, figures));

    /// <summary>Where figure <paramref name="index"/> stands (its centre) and its colour index.</summary>
    public static (Vector3 Position, int Color) Figure(int index)
    {
        // The index fills the grid row by row, and must not be negative, because the remainder
        // would then give a negative column and colour. Index 37 is column 5 of row 2, so x = (5 -
        // 7.5) * 1.25 = -3.125, z = 2.5 and the colour is (2 + 4) % 6 = 0.
        int column = index % Columns;
        int row = index / Columns;
        // Subtracting half of the last column index centres the grid on x = 0: the 16 columns run
        // from -9.375 to 9.375. With a half width of 0.35 the crowd ends at about -9.73, just
        // clear of GroundProbe at x = -10.
        float x = (column - (Columns - 1) * 0.5f) * Spacing;
        float z = row * Spacing;
        // Colours change along rows and columns alike, so a mirrored picture would not match.
        int color = (column / 2 + row * 2) % FigureColors.Length;
        // The returned centre is half a figure's height above the ground, so the capsule stands on
        // y = 0 instead of sinking into it.
        return (new Vector3(x, FigureHeight * 0.5f, z), color);
    }

    /// <summary>
    /// Fills the given world. A count of zero or less gives an empty "Figures" object, with the
    /// props and canvas still built; the default 500 fill 31 rows and put 4 figures in the next.
    /// </summary>
    public static void Build(World world, int figures)
    {
        var cameraObject = world.CreateObject("Main Camera");
        // The position is set before LookAt, because the viewing direction depends on where the
        // camera stands.
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(CameraTarget);
        cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.FarClip = 300f;
        });

        var sun = world.CreateObject("Sun");
        // The light falls downwards and away from the camera, towards +x and +z. The vector is
        // about 1.25 long, so it is normalised to serve as a direction.
        sun.Transform.Forward = Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f));
        sun.AddComponent<Light>(l => l.Color = new Vector4(0.75f, 0.72f, 0.65f, 1f));
        world.CreateObject("Sky").AddComponent<Sky>();

        var ground = world.CreateObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        ground.Transform.LocalScale = new Vector3(80f, 1f, 100f);
        ground.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshKind.Plane;
            m.Material = new Material("Ground", GroundColor);
        });

        // One material for each colour, in the order of FigureColors, so that the colour index
        // from Figure also picks the material. Figures of one colour share the instance, so
        // changing a material recolours all of them.
        var materials = FigureColors.Select((c, i) => new Material($"Crowd {i}", c)).ToArray();
        var crowd = world.CreateObject("Figures");
        for (int i = 0; i < figures; i++)
        {
            var (position, color) = Figure(i);
            var figure = world.CreateObject($"Figure {i}", crowd.Transform);
            // Figure's result is used as a local position, so it matches the world position as
            // long as the "Figures" parent stays unmoved and unscaled.
            figure.Transform.LocalPosition = position;
            // FigureHeight is not read here: this scale and that constant describe the same
            // capsule and have to be changed together, or the figures float or sink.
            figure.Transform.LocalScale = new Vector3(0.7f);
            figure.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = MeshKind.Capsule;
                m.Material = materials[color];
            });
        }

        BuildProps(world);
        BuildCanvas(world, figures);
    }

    /// <summary>
    /// Places the props beside the crowd, at x = 11 or more on one side and -11 or less on the
    /// other, and adds the decals, fountain and label.
    /// </summary>
    private static void BuildProps(World world)
    {
        var wood = new Material("Wood", new Vector4(0.55f, 0.36f, 0.2f, 1f));
        var stone = new Material("Stone", new Vector4(0.82f, 0.82f, 0.85f, 1f));
        var leaves = new Material("Leaves", new Vector4(0.12f, 0.45f, 0.2f, 1f));

        // Creates one prop with its own mesh renderer. Crates, pillar and trunks are given a y of
        // half their y scale, for example 0.75 for a crate of 1.5, so resizing one means moving it
        // too.
        void Prop(string name, MeshKind mesh, Vector3 position, Vector3 scale, Material material, Transform? parent = null)
        {
            var prop = world.CreateObject(name, parent);
            prop.Transform.LocalPosition = position;
            prop.Transform.LocalScale = scale;
            prop.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = mesh;
                m.Material = material;
            });
        }

        Prop("Crate", MeshKind.Box, new Vector3(12f, 0.75f, 10f), new Vector3(1.5f), wood);
        Prop("Crate", MeshKind.Box, new Vector3(12.5f, 0.6f, 12.2f), new Vector3(1.2f), wood);
        Prop("Pillar", MeshKind.Cylinder, new Vector3(-13f, 3f, 30f), new Vector3(1.4f, 6f, 1.4f), stone);
        Prop("Pillar Cap", MeshKind.Sphere, new Vector3(-13f, 6.6f, 30f), new Vector3(1.8f), stone);
        for (int i = 0; i < 4; i++)
        {
            // Four trees in a line, at z = 18, 27, 36 and 45. Trunk and crown are separate objects
            // that share x and z.
            float z = 18f + i * 9f;
            Prop("Trunk", MeshKind.Cylinder, new Vector3(14f, 0.75f, z), new Vector3(0.5f, 1.5f, 0.5f), wood);
            Prop("Tree", MeshKind.Cone, new Vector3(14f, 3f, z), new Vector3(3f, 3.5f, 3f), leaves);
        }
        var spinner = world.CreateObject("Spinner");
        spinner.Transform.LocalPosition = new Vector3(11f, 1f, 40f);
        spinner.Transform.LocalScale = new Vector3(2f);
        spinner.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshKind.Box;
            m.Material = new Material("Gold", new Vector4(1f, 0.8f, 0.2f, 1f));
        });
        spinner.AddComponent<Spin>();

        var ring = world.CreateObject("Crowd Ring");
        // Centred on the third row (z = 2 * 1.25 = 2.5). At 9 by 9 the ring reaches from x = -4.5
        // to 4.5 and from z = -2 to 7, so it lies among the figures and stays clear of
        // GroundProbe.
        ring.Transform.LocalPosition = new Vector3(0f, 0f, 2.5f);
        ring.AddComponent<Decal>(d =>
        {
            d.Sprite = Sprites.Ring;
            d.Size = new Vector2(9f, 9f);
            d.Color = new Vector4(1f, 1f, 1f, 0.7f);
        });
        var splash = world.CreateObject("Splash");
        splash.Transform.LocalPosition = new Vector3(-12f, 0f, 16f);
        splash.AddComponent<Decal>(d =>
        {
            d.Sprite = Sprites.Circle;
            d.Size = new Vector2(3f, 3f);
            d.Color = new Vector4(0.85f, 0.1f, 0.15f, 0.9f);
        });

        var fountain = world.CreateObject("Fountain");
        fountain.Transform.LocalPosition = new Vector3(-11f, 0.5f, 40f);
        fountain.AddComponent<ParticleEmitter>(p =>
        {
            // With 40 particles a second, each living 1.2 to 1.6 seconds, roughly 40 * 1.4 = 56
            // are alive at once when the fountain has settled.
            p.RatePerSecond = 40f;
            p.SpreadAngle = 20f;
            p.SpeedMin = 6f;
            p.SpeedMax = 8f;
            p.Gravity = 9f;
            p.LifetimeMin = 1.2f;
            p.LifetimeMax = 1.6f;
            p.SizeMin = 0.35f;
            p.SizeMax = 0.5f;
            p.StartColor = new Vector4(0.55f, 0.85f, 1f, 1f);
            // The alpha runs from 1 to 0 over a particle's life, so it fades out instead of
            // vanishing abruptly.
            p.EndColor = new Vector4(0.9f, 0.97f, 1f, 0f);
        });

        var label = world.CreateObject("World Label");
        label.Transform.LocalPosition = LabelPosition;
        label.AddComponent<WorldLabel>(l =>
        {
            l.Text = "<b>Throng</b>";
            l.FontSize = 2.4f;
            l.Color = Colors.White;
        });
    }

    /// <summary>
    /// Lays out the widgets on one canvas. Each hangs from an edge or centre of its parent, and
    /// those at the top use negative y offsets to move inwards from the edge.
    /// </summary>
    private static void BuildCanvas(World world, int figures)
    {
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();

        // Creates an object with its RectTransform and returns the object, so that the caller can
        // add the visible component or use it as a parent. Anchor and pivot are fractions of a
        // rectangle: (0, 1) is the top left and (0.5, 0.5) the centre.
        SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
        {
            var obj = world.CreateObject(name, parent);
            obj.AddComponent<RectTransform>(r =>
            {
                r.Anchor = anchor;
                r.Pivot = pivot;
                r.SizeDelta = size;
                r.AnchoredPosition = position;
            });
            return obj;
        }

        var title = Element("Title", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1000f, 130f));
        title.AddComponent<Label>(l =>
        {
            l.Text = "<b>Throng</b> <color=#ff4040>showcase</color>";
            l.FontSize = 96f;
        });

        var count = Element("Count", canvas.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -230f), new Vector2(600f, 90f));
        count.AddComponent<Label>(l =>
        {
            l.Text = $"<#80ff80>{figures}</color> figures";
            l.FontSize = 64f;
            l.Alignment = TextAlignment.Left;
        });

        var bar = Element("Bar", canvas.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -340f), new Vector2(560f, 56f));
        bar.AddComponent<Image>(i =>
        {
            i.Sprite = Sprites.Rounded;
            i.Color = new Vector4(0f, 0f, 0f, 0.45f);
        });
        // Centred in the bar and smaller than it by 20 by 16, which leaves a dark rim of 10 at the
        // sides and 8 above and below.
        var barFill = Element("Bar Fill", bar.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(540f, 40f));
        barFill.AddComponent<Image>(i =>
        {
            i.Sprite = Sprites.Rounded;
            i.Color = new Vector4(0.3f, 0.9f, 0.4f, 1f);
            i.Fill = ImageFill.Horizontal;
            i.FillOrigin = FillOrigin.Left;
            i.FillAmount = 0.7f;
        });

        var timer = Element("Timer", canvas.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-60f, -220f), new Vector2(240f, 240f));
        timer.AddComponent<Image>(i =>
        {
            i.Sprite = Sprites.Circle;
            i.Color = new Vector4(0f, 0f, 0f, 0.45f);
        });
        var timerFill = Element("Timer Fill", timer.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(220f, 220f));
        // The image is kept in a variable because PulseFill needs it as its target. The amount of
        // 0.65 is a starting value that PulseFill overwrites from its first update.
        var fill = timerFill.AddComponent<Image>(i =>
        {
            i.Sprite = Sprites.Ring;
            i.Color = new Vector4(1f, 0.8f, 0.2f, 1f);
            i.Fill = ImageFill.Radial360;
            i.FillAmount = 0.65f;
        });
        var coin = Element("Coin", timer.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(120f, 120f));
        coin.AddComponent<Image>(i => { i.Sprite = Sprites.Circle; i.Color = new Vector4(1f, 0.78f, 0.23f, 1f); });
        // The component sits on the timer but drives the fill image, a child of the timer.
        timer.AddComponent<PulseFill>(p => p.Target = fill);

        var button = Element("Showcase Button", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(0f, 220f), new Vector2(560f, 180f));
        button.AddComponent<Image>(i =>
        {
            i.Sprite = Sprites.Button;
            // Must be the first colour, because ShowcaseButton starts with index 0 and reports
            // that index as the one shown.
            i.Color = ButtonColors[0];
        });
        var buttonLabel = Element("Showcase Button Label", button.Transform, Vector2.Zero, new Vector2(0.5f), new Vector2(0f, 10f), Vector2.Zero);
        var rect = buttonLabel.GetComponent<RectTransform>()!;
        // Element gives a single anchor point, so the two corners are set apart here to stretch
        // the label over the whole button. The size delta of zero then adds nothing to the
        // button's size, and the label is only shifted up by 10.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        buttonLabel.AddComponent<Label>(l =>
        {
            l.Text = "Press me";
            l.FontSize = 72f;
            l.Bold = true;
        });
        button.AddComponent<ShowcaseButton>();
    }
}

/// <summary>Turns its object slowly about the vertical.</summary>
internal sealed class Spin : Component
{
    /// <summary>
    /// The angle comes from the time since start, not from adding a step each frame, so the speed
    /// does not depend on the frame rate. At 0.8 radians a second a turn takes about 7.9 seconds;
    /// any other rotation given to the object is overwritten.
    /// </summary>
    protected override void Update() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f * Time.TimeSinceStart);
}

/// <summary>Swings an image's fill amount back and forth.</summary>
internal sealed class PulseFill : Component
{
    /// <summary>
    /// The image to drive; while it is null, Update does nothing.
    /// </summary>
    public Image? Target { get; set; }

    protected override void Update()
    {
        // The sine moves the amount between 0.55 - 0.35 = 0.2 and 0.55 + 0.35 = 0.9, within 0 to
        // 1, with one swing in about 4.2 seconds.
        if (Target != null)
            Target.FillAmount = 0.55f + 0.35f * MathF.Sin(Time.TimeSinceStart * 1.5f);
    }
}

/// <summary>The showcase's button: says when it is pressed and steps through its colours on each click.</summary>
public sealed class ShowcaseButton : PushButton
{
    /// <summary>
    /// Index into ButtonColors, changed by NextColor and kept below the array's length by the
    /// remainder there.
    /// </summary>
    private int _colorIndex;

    /// <summary>Which of <see cref="ShowcaseScene.ButtonColors"/> it shows.</summary>
    public int ColorIndex => _colorIndex;

    public override void OnPointerDown(in PointerEvent pointerEvent)
    {
        // The base class handles the press first; the override only adds a log line. A press does
        // not change the colour, which is left to the click action.
        base.OnPointerDown(pointerEvent);
        Log.Information("Showcase button pressed");
    }

    /// <summary>
    /// Registers NextColor as the button's action, which is how a click reaches this class.
    /// </summary>
    protected override void Awake() =>
        SetButton(new List<Action> { NextColor }, "");

    private void NextColor()
    {
        // Wraps round, so with three colours the index goes 0, 1, 2, 0. It advances and is logged
        // even if there is no image to recolour.
        _colorIndex = (_colorIndex + 1) % ShowcaseScene.ButtonColors.Length;
        if (ButtonImage != null)
            ButtonImage.Color = ShowcaseScene.ButtonColors[_colorIndex];
        Log.Information($"Showcase button clicked: colour {_colorIndex}");
    }
}
