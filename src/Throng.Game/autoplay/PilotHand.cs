using System.Numerics;
using Throng.Engine.Scenes;

/// <summary>
/// The automatic pilot's hand: where the presses, moves and releases it decides on go. Positions are screen
/// pixels from the bottom-left corner, as the game's pointer reads them.
/// </summary>
public interface IPilotHand
{
    /// <summary>
    /// True while an action made earlier has not reached the game yet: the pilot decides nothing until it has,
    /// so that it never plays ahead of its own pointer.
    /// </summary>
    bool Busy { get; }

    /// <summary>Moves the pointer to <paramref name="at"/>.</summary>
    void Move(Vector2 at);

    /// <summary>Presses the pointer at <paramref name="at"/>.</summary>
    void Down(Vector2 at);

    /// <summary>Lets the pointer go at <paramref name="at"/>.</summary>
    void Up(Vector2 at);
}

/// <summary>
/// The hand of headless runs and of the pilot playing inside the window: every action goes straight into the
/// world's input queue and reaches the next frame, so the hand is never busy.
/// </summary>
public sealed class QueuedPilotHand(World world) : IPilotHand
{
    /// <inheritdoc/>
    public bool Busy => false;

    /// <inheritdoc/>
    public void Move(Vector2 at) => world.Input.QueuePointerMove(at);

    /// <inheritdoc/>
    public void Down(Vector2 at) => world.Input.QueuePointerDown(at);

    /// <inheritdoc/>
    public void Up(Vector2 at) => world.Input.QueuePointerUp(at);
}
