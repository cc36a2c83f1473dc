using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

namespace Throng.Engine.Raylib;

/// <summary>
/// Runs a world in a resizable window: each frame it turns the mouse into pointer notices (pixels from the
/// bottom-left) and key presses into key names, runs the world's frame and draws the scene and the
/// interface. F11 toggles fullscreen, F12 saves a screenshot. One host per process: the window is the
/// library's single window.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    /// <summary>Stick deflections shorter than this count as a stick at rest (pads rarely rest at exactly zero).</summary>
    /// <summary>The strongest opacity and the length of the pulse a haptic tap shows.</summary>
    private const float TapPulseOpacity = 0.18f;
    private const float TapPulseSeconds = 0.15f;

    private const float StickDeadZone = 0.2f;

    private readonly WindowOptions _options;
    private readonly SceneRenderer _scene;
    private readonly CanvasRenderer _canvas;
    private readonly Action _draw;
    private readonly List<string> _keysHeld = [];
    private readonly QuickClickWatcher? _clicks;
    private Vector2 _lastPointer = new(float.NaN);
    private bool _screenshotRequested;
    private bool _screenshotFailed;
    private bool _disposed;
    private FrameCosts _costs;
    private long _drawTicks;

    public RaylibHost(World world, WindowOptions options)
    {
        World = world;
        _options = options;
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync && !options.Uncapped)
            flags |= ConfigFlags.VSyncHint;
        if (options.Msaa)
            flags |= ConfigFlags.Msaa4xHint;
        if (options.Hidden)
            flags |= ConfigFlags.HiddenWindow;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        Rl.SetExitKey(KeyboardKey.Null);
        if (!options.Uncapped)
        {
            int rate = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
            Rl.SetTargetFPS(rate > 0 ? rate : 60);
        }
        if (options.Fullscreen)
            Rl.ToggleBorderlessWindowed();
        _scene = new SceneRenderer { Strategy = options.Strategy };
        _canvas = new CanvasRenderer();
        _draw = Draw;
        _clicks = QuickClickWatcher.TryStart();
        SyncScreenSize();
        World.Log.Information($"Font: {_canvas.FontSource}");
    }

    public World World { get; }

    /// <summary>How meshes are drawn; can change between frames.</summary>
    public DrawStrategy Strategy
    {
        get => _scene.Strategy;
        set => _scene.Strategy = value;
    }

    /// <summary>What the last frame's scene cost (draw calls, instances, triangles).</summary>
    public DrawStats LastStats { get; private set; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Where the frames' time went so far: the world's frame, the scene, the interface, the swap.</summary>
    public FrameCosts Costs => _costs;

    /// <summary>True once the window was asked to close.</summary>
    public bool ShouldClose => Rl.WindowShouldClose();

    /// <summary>Loads scene <paramref name="buildIndex"/> now, before the first frame.</summary>
    public RaylibHost LoadScene(int buildIndex)
    {
        World.MakeCurrent();
        World.Scenes.LoadSceneNow(buildIndex);
        return this;
    }

    /// <summary>
    /// Runs frames until the window closes or <see cref="WindowOptions.Frames"/> have run; with a
    /// screenshot path and a frame count the last frame is saved. Returns the exit code: 0, or 1 when a
    /// screenshot could not be saved.
    /// </summary>
    public int Run()
    {
        while (!ShouldClose)
        {
            bool last = _options.Frames is { } limit && FramesRun + 1 >= limit;
            if (last && _options.ScreenshotPath != null)
                _screenshotRequested = true;
            RunFrame();
            if (FramesRun == 1)
                World.Log.Information($"Window ready: {Rl.GetScreenWidth()} x {Rl.GetScreenHeight()}");
            if (last || _options.Frames == 0 || World.QuitRequested)
                break;
        }
        var stats = LastStats;
        World.Log.Information($"Last frame: {stats.DrawCalls} draw calls, {stats.Instances} instances, {stats.Triangles} triangles");
        World.Log.Information(_costs.Describe());
        return _screenshotFailed ? 1 : 0;
    }

    /// <summary>Called before each frame's input is read: an automatic player queues its pointer events here.</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>
    /// Asked at the start of every frame: while it returns true the frame only draws the world as it stands and
    /// neither reads the input nor steps the world (a driver outside the game has not yet moved the window's
    /// pointer where it was told to, and the game waits for it).
    /// </summary>
    public Func<bool>? HoldWorld { get; set; }

    /// <summary>The pointer as the window has it now: pixels from the window's top-left corner, and the left button.</summary>
    public (Vector2 Position, bool Down) WindowPointer => (Rl.GetMousePosition(), Rl.IsMouseButtonDown(MouseButton.Left));

    /// <summary>Runs one frame: input, the world's frame, drawing, and the swap to the screen.</summary>
    public void RunFrame()
    {
        SyncScreenSize();
        if (HoldWorld?.Invoke() == true)
        {
            World.MakeCurrent();
            _draw();
            FramesRun++;
            return;
        }
        BeforeFrame?.Invoke();
        ReadInput();
        float seconds = _options.FixedFrameSeconds ?? Rl.GetFrameTime();
        long start = Stopwatch.GetTimestamp();
        _drawTicks = 0;
        World.RunFrame(seconds, _draw);
        _costs.Add(FrameCosts.Part.World, Stopwatch.GetTimestamp() - start - _drawTicks);
        _costs.Frames++;
        FramesRun++;
    }

    /// <summary>Saves what is on the window now (call while drawing, before the swap) as a PNG.</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (IOException error)
        {
            World.Log.Error($"Screenshot not saved to {path}: {error.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        bool saved = Rl.ExportImage(image, path);
        Rl.UnloadImage(image);
        if (saved)
            World.Log.Information($"Screenshot saved: {path}");
        else
            World.Log.Error($"Screenshot not saved to {path}.");
        return saved;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _canvas.Dispose();
        _scene.Dispose();
        _clicks?.Dispose();
        Rl.CloseWindow();
    }

    private void Draw()
    {
        int width = Rl.GetScreenWidth();
        int height = Rl.GetScreenHeight();
        long start = Stopwatch.GetTimestamp();
        Rl.BeginDrawing();
        _scene.Draw(World, width, height);
        long sceneDone = Stopwatch.GetTimestamp();
        _canvas.Draw(World, width, height, _scene.Camera);
        DrawPulse(width, height);
        // Flushing the batch here keeps the interface's own drawing out of the swap's share.
        Rlgl.DrawRenderBatchActive();
        long canvasDone = Stopwatch.GetTimestamp();
        LastStats = _scene.Stats;
        if (_screenshotRequested)
        {
            _screenshotRequested = false;
            string path = _options.ScreenshotPath ?? $"throng-{World.Time.FrameCount}.png";
            if (!SaveScreenshot(path))
                _screenshotFailed = true;
        }
        long presentStart = Stopwatch.GetTimestamp();
        Rl.EndDrawing();
        long end = Stopwatch.GetTimestamp();
        _costs.Add(FrameCosts.Part.Scene, sceneDone - start);
        _costs.Add(FrameCosts.Part.Interface, canvasDone - sceneDone);
        _costs.Add(FrameCosts.Part.Present, end - presentStart);
        _drawTicks = end - start;
    }

    private void DrawPulse(int width, int height)
    {
        var pulse = ScreenPulse.Of(World);
        // A haptic tap shows as a faint, quick pulse; the game starts stronger ones itself.
        if (World.Platform.Haptics.TakePulse())
            pulse.Start(new Vector4(1f, 1f, 1f, TapPulseOpacity), TapPulseSeconds);
        var color = pulse.Current;
        if (color.W <= 0.004f)
            return;
        // A glow along the four edges, fading towards the middle, so the play stays readable under it.
        int band = Math.Max(8, (int)(Math.Min(width, height) * 0.14f));
        var edge = SceneRenderer.ToColor(color);
        var clear = edge with { A = 0 };
        Rl.DrawRectangleGradientV(0, 0, width, band, edge, clear);
        Rl.DrawRectangleGradientV(0, height - band, width, band, clear, edge);
        Rl.DrawRectangleGradientH(0, 0, band, height, edge, clear);
        Rl.DrawRectangleGradientH(width - band, 0, band, height, clear, edge);
    }

    private void SyncScreenSize()
    {
        int width = Math.Max(1, Rl.GetScreenWidth());
        int height = Math.Max(1, Rl.GetScreenHeight());
        World.Screen.SetSize(width, height);
    }

    private void ReadInput()
    {
        var input = World.Input;
        var mouse = Rl.GetMousePosition();
        var pointer = new Vector2(mouse.X, World.Screen.Height - mouse.Y);
        if (pointer != _lastPointer)
        {
            input.QueuePointerMove(pointer);
            _lastPointer = pointer;
        }
        bool pressed = Rl.IsMouseButtonPressed(MouseButton.Left);
        bool released = Rl.IsMouseButtonReleased(MouseButton.Left);
        var (presses, releases) = _clicks?.Drain() ?? (0, 0);
        if (!pressed && !released && presses > 0 && releases > 0 && Rl.IsWindowFocused() && Rl.IsCursorOnScreen())
        {
            // Pressed and let go within one frame: the library saw no change, but it was a click.
            input.QueuePointerDown(pointer);
            input.QueuePointerUp(pointer);
        }
        if (pressed)
            input.QueuePointerDown(pointer);
        if (released)
            input.QueuePointerUp(pointer);

        var stick = Vector2.Zero;
        if (Rl.IsGamepadAvailable(0))
        {
            // Screen y grows downwards on the pad as on the screen; the game's y grows upwards.
            stick = new Vector2(Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() < StickDeadZone)
                stick = Vector2.Zero;
        }
        input.SetStick(stick);

        for (int key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed())
        {
            var name = ((KeyboardKey)key).ToString();
            input.QueueKeyPress(name);
            input.SetKeyDown(name, true);
            if (!_keysHeld.Contains(name))
                _keysHeld.Add(name);
            if ((KeyboardKey)key == KeyboardKey.F11)
                Rl.ToggleBorderlessWindowed();
            if ((KeyboardKey)key == KeyboardKey.F12)
                _screenshotRequested = true;
        }
        for (int i = _keysHeld.Count - 1; i >= 0; i--)
        {
            if (Enum.TryParse<KeyboardKey>(_keysHeld[i], out var held) && Rl.IsKeyUp(held))
            {
                input.SetKeyDown(_keysHeld[i], false);
                _keysHeld.RemoveAt(i);
            }
        }
    }
}
