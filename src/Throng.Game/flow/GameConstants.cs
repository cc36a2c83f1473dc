/// <summary>
/// Values the game fixes by design, in one place: how figures dock at their slots and how they bounce,
/// swell and shrink. They shape the feel every crowd shares, so they are not tuning in the data files.
/// </summary>
public static class GameConstants
{
    /// <summary>How close a unit walks to its slot before it docks there.</summary>
    public const float SlotStopDistance = 0.05f;

    /// <summary>How close a unit walks to its slot while the formation closes up after a death.</summary>
    public const float CloseUpStopDistance = 0.1f;

    /// <summary>A unit placed in a crowd starts at this share of the leader's speed.</summary>
    public const float PlacedUnitSpeedShare = 0.5f;

    /// <summary>A unit that appears with a bounce grows past its size by this much, then settles.</summary>
    public const float BounceOvershoot = 0.2f;

    /// <summary>Seconds a bouncing unit takes to grow past its size.</summary>
    public const float BounceGrowSeconds = 0.25f;

    /// <summary>Seconds a bouncing or swelling figure takes to settle at its size.</summary>
    public const float SettleSeconds = 0.1f;

    /// <summary>A figure going into rage swells past the rage scale by this much, then settles.</summary>
    public const float RageOvershoot = 0.4f;

    /// <summary>Seconds a figure going into rage takes to swell.</summary>
    public const float RageSwellSeconds = 0.2f;

    /// <summary>Seconds a figure whose rage ends takes to shrink back.</summary>
    public const float RageShrinkSeconds = 0.25f;

    /// <summary>The neutral figure of the additional-units bonus grows to this scale as it appears.</summary>
    public const float NeutralAppearScale = 1.3f;

    /// <summary>Seconds the neutral figure takes to grow as it appears.</summary>
    public const float NeutralAppearSeconds = 0.5f;

    /// <summary>A building's look grows past its size by this factor as it changes.</summary>
    public const float BuildingOvershootScale = 1.2f;

    /// <summary>Seconds a building takes to rise out of the ground the first time it shows.</summary>
    public const float BuildingRiseSeconds = 0.5f;

    /// <summary>On a win the formation slides this far along the camera rig's forward axis.</summary>
    public const float WinSlideDistance = 5f;

    /// <summary>Seconds the formation's slide on a win takes.</summary>
    public const float WinSlideSeconds = 0.01f;
}
