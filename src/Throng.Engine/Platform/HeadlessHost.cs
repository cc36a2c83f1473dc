using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Platform;

/// <summary>
/// Runs a world without a window: a fixed frame time (1/60 s by default) and a virtual screen, so that
/// every run with the same seed is the same run. Tests and the command line's headless mode use it to step
/// frames and to press, drag and release the pointer at screen positions.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>
    /// A world with <paramref name="scenes"/> on a virtual screen, stepped <paramref name="frameSeconds"/> a
    /// frame (which must be positive).
    /// </summary>
    public HeadlessHost(IReadOnlyList<SceneDefinition>? scenes = null, int seed = 1, int screenWidth = 540, int screenHeight = 960, float frameSeconds = 1f / 60f)
    {
        if (!(frameSeconds > 0))
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "The frame time must be positive.");
        World = new World(scenes, seed, screenWidth, screenHeight);
        FrameSeconds = frameSeconds;
    }

    /// <summary>The world being run.</summary>
    public World World { get; }

    /// <summary>Real seconds per frame.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Loads scene <paramref name="buildIndex"/> at once (before the first frame).</summary>
    public HeadlessHost LoadScene(int buildIndex)
    {
        World.MakeCurrent();
        World.Scenes.LoadSceneNow(buildIndex);
        return this;
    }

    /// <summary>Runs one frame.</summary>
    public void Step() => World.RunFrame(FrameSeconds);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
            World.RunFrame(FrameSeconds);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        double end = World.Time.UnscaledSeconds + seconds - 1e-6;
        while (World.Time.UnscaledSeconds < end)
            World.RunFrame(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            World.RunFrame(FrameSeconds);
        }
        return condition();
    }

    /// <summary>Presses the pointer at a screen position (pixels from the bottom-left); seen next frame.</summary>
    public void PointerDown(Vector2 position) => World.Input.QueuePointerDown(position);

    /// <summary>Moves the pointer; seen next frame.</summary>
    public void PointerMove(Vector2 position) => World.Input.QueuePointerMove(position);

    /// <summary>Releases the pointer; seen next frame.</summary>
    public void PointerUp(Vector2 position) => World.Input.QueuePointerUp(position);

    /// <summary>Presses, drags in <paramref name="frames"/> even steps to <paramref name="to"/>, and keeps holding.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        PointerDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object.</summary>
    public T Find<T>() where T : class =>
        World.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No active {typeof(T).Name} in the scene.");

    /// <summary>Every component of type <typeparamref name="T"/> on active objects.</summary>
    public List<T> FindAll<T>() where T : class => World.FindObjectsOfType<T>();

    /// <summary>The live object with this name.</summary>
    public SceneObject FindObject(string name) =>
        World.FindObject(name) ?? throw new InvalidOperationException($"No object named '{name}'.");
}
