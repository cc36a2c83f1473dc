using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;

/// <summary>
/// Works out, once at start, how many world units one screen pixel spans along screen x and y: the scale of
/// the scaled drag. It guesses the screen's proportion as a ratio of small whole numbers.
/// </summary>
public sealed class AdaptiveScreen : Component
{
    internal Canvas _canvas = null!;

    /// <summary>Half the height of the view in world units that the scaled drag is measured against.</summary>
    internal float _orthographicSize = 5f;

    private RectTransform? _rectTransform;
    private Vector3 _normailize = Vector3.One with { Z = 0f };

    /// <summary>The scene's adaptive screen.</summary>
    public static AdaptiveScreen? Instance => InstanceTable.OfCurrent<AdaptiveScreen>();

    /// <summary>Its own rectangle on the canvas, taken at creation.</summary>
    public RectTransform? RectTransform => _rectTransform;

    /// <summary>World units per pixel along screen x (in x) and screen y (in y); z = 0.</summary>
    public Vector3 Normailize => _normailize;

    /// <summary>The interface canvas; the on-screen stick reads its scale factor.</summary>
    public Canvas Canvas => _canvas;

    /// <summary>Recomputes <see cref="Normailize"/> for the screen's current size.</summary>
    public void UpdateScreen()
    {
        var size = CameraSizePortrait();
        _normailize = new Vector3(size.X / World.Screen.Width, size.Y / World.Screen.Height, 0f);
    }

    /// <summary>
    /// The world size of the view (width, height): twice the half-height tall and as wide as the screen's
    /// guessed proportion makes it; the pixel counts themselves when no proportion is recognised.
    /// </summary>
    public Vector2 CameraSizePortrait()
    {
        int width = World.Screen.Width;
        int height = World.Screen.Height;
        if (!ScreenProportion.TryFind(width, height, out int i, out int j))
        {
            Log.Information("Screen proportions not recognized");
            return new Vector2(width, height);
        }
        // The guess only sizes the drag (7:4 for a 9:16 screen); the log names the screen's real proportion.
        int divisor = GreatestCommonDivisor(width, height);
        Log.Information(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Screen has {0}:{1}", width / divisor, height / divisor));
        if (Log.IsEnabled(Throng.Engine.Platform.LogLevel.Debug))
            Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Drag measured on a {0}:{1} view", i, j));
        float s = _orthographicSize;
        return new Vector2((s + s) / i * j, s + s);
    }

    private static int GreatestCommonDivisor(int a, int b)
    {
        while (b != 0)
            (a, b) = (b, a % b);
        return Math.Max(1, a);
    }

    protected override void Awake()
    {
        World.Instances.Set(this);
        _rectTransform = GetComponent<RectTransform>();
    }

    protected override void Start() => UpdateScreen();

    protected override void OnDestroy()
    {
        World.Instances.Release(this);
    }
}
