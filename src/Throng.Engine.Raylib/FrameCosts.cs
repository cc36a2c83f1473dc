using System.Diagnostics;
using System.Globalization;

namespace Throng.Engine.Raylib;

/// <summary>
/// Wall time of the window's frames, split into the world's own frame (game and engine, without drawing),
/// drawing the scene, drawing the interface, and presenting (the swap, with the wait for the frame cap or
/// vsync, and under software rendering most of the rasterising). Run uncapped to measure.
/// </summary>
public struct FrameCosts
{
    private long _world;
    private long _scene;
    private long _interface;
    private long _present;

    /// <summary>One share of a frame.</summary>
    public enum Part
    {
        /// <summary>The world's frame without its drawing.</summary>
        World,

        /// <summary>Drawing the scene.</summary>
        Scene,

        /// <summary>Drawing the interface.</summary>
        Interface,

        /// <summary>Presenting the frame.</summary>
        Present,
    }

    /// <summary>Frames counted.</summary>
    public int Frames { get; set; }

    /// <summary>Adds <paramref name="ticks"/> of <see cref="Stopwatch"/> time to one share.</summary>
    public void Add(Part part, long ticks)
    {
        switch (part)
        {
            case Part.World: _world += ticks; break;
            case Part.Scene: _scene += ticks; break;
            case Part.Interface: _interface += ticks; break;
            default: _present += ticks; break;
        }
    }

    /// <summary>Average milliseconds per frame of one share.</summary>
    public readonly double Milliseconds(Part part)
    {
        long ticks = part switch
        {
            Part.World => _world,
            Part.Scene => _scene,
            Part.Interface => _interface,
            _ => _present,
        };
        return Frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / Frames;
    }

    /// <summary>One log line with the average of every share.</summary>
    public readonly string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"Frame cost over {Frames} frames (ms per frame): world {Milliseconds(Part.World):F3}, scene {Milliseconds(Part.Scene):F3}, interface {Milliseconds(Part.Interface):F3}, present {Milliseconds(Part.Present):F3}");
}
