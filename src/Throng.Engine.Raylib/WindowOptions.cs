namespace Throng.Engine.Raylib;

/// <summary>How the window opens and runs.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Throng";

    /// <summary>Width in pixels (portrait 540 × 960 by default).</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Start filling the screen (F11 toggles it at any time).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Wait for the display's refresh between frames.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Four-sample anti-aliasing: smoother edges, about 30 % slower under software rendering.</summary>
    public bool Msaa { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Where F12 and the last frame (with <see cref="Frames"/>) save a PNG of the window.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Step the clock by this many seconds each frame instead of the real frame time (repeatable
    /// runs); null uses real time.</summary>
    public float? FixedFrameSeconds { get; init; }

    /// <summary>Run as fast as the machine allows, without vsync or a frame cap (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Keep the window hidden (benchmarks under a virtual display).</summary>
    public bool Hidden { get; init; }

    public DrawStrategy Strategy { get; init; } = DrawStrategy.Instanced;
}
