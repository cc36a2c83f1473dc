using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Rendering;

/// <summary>
/// A brief glow over the edges of the screen that fades out: the desktop's stand-in for a phone's buzz, and a
/// cue for big moments (a king falls). The window draws it over everything; headless, it is plain data.
/// </summary>
/// <remarks>It runs on real time, so a pause or a slowed game does not freeze it on screen.</remarks>
public sealed class ScreenPulse
{
    private readonly World _world;
    private double _startedAt = double.NegativeInfinity;
    private float _seconds;

    private ScreenPulse(World world) => _world = world;

    /// <summary>The colour of the running pulse at its start (alpha is its strongest opacity).</summary>
    public Vector4 Color { get; private set; }

    /// <summary>Pulses started so far.</summary>
    public int Count { get; private set; }

    /// <summary>The world's pulse.</summary>
    public static ScreenPulse Of(World world) => world.Feature(static w => new ScreenPulse(w));

    /// <summary>Starts a pulse of <paramref name="color"/> that fades out over <paramref name="seconds"/>. A
    /// weaker pulse does not cut a stronger one short.</summary>
    public void Start(Vector4 color, float seconds)
    {
        if (seconds <= 0f || color.W <= 0f)
            return;
        Count++;
        if (Current.W > color.W)
            return;
        Color = color;
        _seconds = seconds;
        _startedAt = _world.Time.UnscaledSeconds;
    }

    /// <summary>The colour to draw now: the pulse's colour with its opacity faded by the time gone (0 when none runs).</summary>
    public Vector4 Current
    {
        get
        {
            if (_seconds <= 0f)
                return Vector4.Zero;
            float left = 1f - (float)((_world.Time.UnscaledSeconds - _startedAt) / _seconds);
            return left <= 0f ? Vector4.Zero : Color with { W = Color.W * left * left };
        }
    }
}
