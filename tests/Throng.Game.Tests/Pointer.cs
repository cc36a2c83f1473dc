using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Platform;

namespace Throng.Game.Tests;

/// <summary>
/// The player's pointer on a headless game: each gesture first moves the pointer where it happens (as a
/// mouse or finger would be), queues its event and steps one frame, so the game takes it as a player's input.
/// </summary>
public sealed class Pointer(HeadlessHost host)
{
    /// <summary>Puts the pointer down at <paramref name="at"/>.</summary>
    public void Press(Vector2 at)
    {
        host.PointerMove(at);
        host.PointerDown(at);
        host.Step();
    }

    /// <summary>Moves the pointer (held or not) to <paramref name="at"/>.</summary>
    public void MoveTo(Vector2 at)
    {
        host.PointerMove(at);
        host.Step();
    }

    /// <summary>Lifts the pointer at <paramref name="at"/>.</summary>
    public void Release(Vector2 at)
    {
        host.PointerMove(at);
        host.PointerUp(at);
        host.Step();
    }

    /// <summary>Presses and lifts the pointer at <paramref name="at"/> without moving it in between.</summary>
    public void Click(Vector2 at)
    {
        host.PointerMove(at);
        host.PointerDown(at);
        host.Step();
        host.PointerUp(at);
        host.Step();
    }

    /// <summary>Clicks the middle of the canvas element named <paramref name="element"/>, where it is drawn.</summary>
    public void Click(string element) =>
        Click(host.FindObject(element).GetComponent<RectTransform>()!.ScreenRect.Center);
}
