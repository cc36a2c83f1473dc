namespace Throng.Engine.Platform;

/// <summary>
/// Light haptic feedback. A phone would buzz; the desktop shows a short pulse of the screen instead, which
/// the window draws when it takes the pending pulse with <see cref="TakePulse"/>.
/// </summary>
public sealed class Haptics
{
    /// <summary>Raised at every light tap.</summary>
    public event Action? LightTapped;

    /// <summary>Light taps played so far.</summary>
    public int LightTapCount { get; private set; }

    /// <summary>True while a tap waits to be shown.</summary>
    public bool PulsePending { get; private set; }

    /// <summary>Plays a light tap.</summary>
    public void LightTap()
    {
        LightTapCount++;
        PulsePending = true;
        LightTapped?.Invoke();
    }

    /// <summary>True (once) if a tap was played since the last call: the window starts its pulse then.</summary>
    public bool TakePulse()
    {
        bool pending = PulsePending;
        PulsePending = false;
        return pending;
    }
}
