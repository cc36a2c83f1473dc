using System.Globalization;
using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.Scenes;

namespace Throng;

/// <summary>
/// The automatic pilot's hand for a driver outside the game (--print-pointer). Instead of pressing itself it
/// writes each pointer action it wants as a line, "pointer move X Y", "pointer down X Y" or "pointer up X Y"
/// in window pixels from the top-left corner, for the driver to perform on the window with the real pointer;
/// the game reads its pointer from the window alone, as for a player.
/// </summary>
/// <remarks>
/// The driver's actions reach the window some frames later. A press or a release is written only once the
/// window has shown the one before it, so each lands in a frame of its own, and until then the hand is busy
/// and the pilot waits: it decides from the pointer the window reports, never from the one it asked for.
/// Moves are not waited for by the pilot; one is written when the wanted position has moved <see cref="MoveStep"/>
/// pixels. The window host also holds the world while its pointer is not yet where the hand put it
/// (<see cref="Holds"/>), so the driver's latency never changes how the level goes.
/// </remarks>
public sealed class PrintedPilotHand : IPilotHand, IPointerEventSink
{
    /// <summary>Pixels the wanted position must move from the last written one before a move is written.</summary>
    public const float MoveStep = 3f;

    /// <summary>Frames a written press or release may stay unseen by the window before the log warns of it.</summary>
    public const int LateFrames = 300;

    private readonly World _world;
    private readonly TextWriter _output;
    private readonly List<PointerEvent> _pending = [];
    private Vector2 _written = new(float.NaN);
    private bool _writtenDown;
    private bool _awaiting;
    private int _awaitingFrames;
    private Vector2 _seenAt = new(float.NaN);
    private int _heldFrames;
    private int _framesHeld;
    private int _pressesWritten;
    private int _releasesWritten;
    private int _movesWritten;
    private int _pressesSeen;
    private int _releasesSeen;
    private int _movesSeen;

    public PrintedPilotHand(World world, TextWriter output)
    {
        _world = world;
        _output = output;
        world.Input.AddSink(this);
    }

    /// <inheritdoc/>
    public bool Busy => _awaiting || _pending.Count > 0;

    /// <summary>Presses, releases and moves the hand wrote so far.</summary>
    public (int Presses, int Releases, int Moves) Written => (_pressesWritten, _releasesWritten, _movesWritten);

    /// <summary>Presses, releases and moves of the pointer the game read from the window so far.</summary>
    public (int Presses, int Releases, int Moves) Seen => (_pressesSeen, _releasesSeen, _movesSeen);

    /// <summary>What the hand wrote and what the window showed so far, for the log.</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"Pilot's pointer: {_pressesWritten} presses, {_releasesWritten} releases, {_movesWritten} moves written; " +
        $"from the window: {_pressesSeen} presses, {_releasesSeen} releases, {_movesSeen} moves; " +
        $"the game waited {_framesHeld} frames for the window");

    /// <inheritdoc/>
    public void Move(Vector2 at)
    {
        // Of moves in a row only the last one matters.
        var move = new PointerEvent(PointerEventKind.Move, at);
        if (_pending.Count > 0 && _pending[^1].Kind == PointerEventKind.Move)
            _pending[^1] = move;
        else
            _pending.Add(move);
        Write();
    }

    /// <inheritdoc/>
    public void Down(Vector2 at)
    {
        _pending.Add(new PointerEvent(PointerEventKind.Down, at));
        Write();
    }

    /// <inheritdoc/>
    public void Up(Vector2 at)
    {
        _pending.Add(new PointerEvent(PointerEventKind.Up, at));
        Write();
    }

    /// <summary>
    /// True while the window's pointer (<paramref name="window"/>: window pixels and the button) is not yet
    /// where the hand last put it. The host then holds the world, so the game goes on exactly as if every
    /// action had reached the window in the frame after it was written, however long the driver takes.
    /// </summary>
    public bool Holds((Vector2 Position, bool Down) window)
    {
        if (float.IsNaN(_written.X) || (Vector2.Distance(window.Position, _written) < 0.5f && window.Down == _writtenDown))
        {
            _heldFrames = 0;
            return false;
        }
        _framesHeld++;
        if (++_heldFrames == LateFrames)
        {
            _world.Log.Warning($"The window's pointer is not where the pilot put it ({(int)_written.X}, {(int)_written.Y}, " +
                $"{(_writtenDown ? "pressed" : "up")}) after {LateFrames} frames; the game waits for it.");
        }
        return true;
    }

    /// <summary>
    /// Reads what the window showed in the last frame and writes what may follow. Call it before every frame,
    /// before the pilot.
    /// </summary>
    public void BeforeFrame()
    {
        var input = _world.Input;
        if (input.PointerPosition != _seenAt)
        {
            _seenAt = input.PointerPosition;
            _movesSeen++;
        }
        if (_awaiting)
        {
            if (input.IsPointerDown == _writtenDown)
            {
                _awaiting = false;
                _awaitingFrames = 0;
            }
            else if (++_awaitingFrames == LateFrames)
            {
                _world.Log.Warning($"The window has not shown the pilot's pointer {(_writtenDown ? "press" : "release")} " +
                    $"after {LateFrames} frames; the pilot waits for it.");
            }
        }
        Write();
    }

    void IPointerEventSink.OnPointerEvent(in PointerEvent pointerEvent)
    {
        if (pointerEvent.PointerId != 0)
            return;
        if (pointerEvent.Kind == PointerEventKind.Down)
            _pressesSeen++;
        else if (pointerEvent.Kind == PointerEventKind.Up)
            _releasesSeen++;
    }

    private void Write()
    {
        while (!_awaiting && _pending.Count > 0)
        {
            var next = _pending[0];
            _pending.RemoveAt(0);
            var at = WindowPixel(next.Position);
            if (next.Kind == PointerEventKind.Move)
            {
                if (float.IsNaN(_written.X) || Vector2.Distance(at, _written) >= MoveStep)
                    WriteMove(at);
                continue;
            }
            bool down = next.Kind == PointerEventKind.Down;
            // A press while pressed, or a release while up, changes nothing the window could show.
            if (down == _writtenDown)
                continue;
            if (at != _written)
                WriteMove(at);
            WriteLine(down ? "down" : "up", at);
            if (down)
                _pressesWritten++;
            else
                _releasesWritten++;
            _writtenDown = down;
            _awaiting = true;
            _awaitingFrames = 0;
        }
    }

    private void WriteMove(Vector2 at)
    {
        WriteLine("move", at);
        _written = at;
        _movesWritten++;
    }

    private void WriteLine(string action, Vector2 at) =>
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pointer {action} {(int)at.X} {(int)at.Y}"));

    /// <summary>Whole window pixels from the top-left corner, inside the window.</summary>
    private Vector2 WindowPixel(Vector2 fromBottomLeft)
    {
        int width = _world.Screen.Width;
        int height = _world.Screen.Height;
        float x = Math.Clamp(MathF.Round(fromBottomLeft.X), 0f, width - 1);
        float y = Math.Clamp(MathF.Round(height - fromBottomLeft.Y), 0f, height - 1);
        return new Vector2(x, y);
    }

}
