/// <summary>The kinds of bonus; their names also make the keys of the bonus effect tasks.</summary>
public enum BonusType
{
    SpeedUp = 0,
    Rage = 1,
    AdditionalUnits = 2,
}

/// <summary>A notice about a bonus kind.</summary>
public delegate void BonusHandler(BonusType bonusType);

/// <summary>A timed bonus of the human crowd began (or began again) and lasts <paramref name="duration"/> seconds.</summary>
public delegate void BonusTimerHandler(BonusType bonusType, float duration);

/// <summary>A first-pickup tip is to be shown for <paramref name="duration"/> seconds.</summary>
public delegate void BonusTipHandler(BonusType bonusType, string text, float duration);

/// <summary>A participant took a bonus.</summary>
public delegate void BonusTakenHandler(Player player, BonusType bonusType);

/// <summary>A pickup was placed on a bonus point or taken from it.</summary>
public delegate void PickupHandler(Bonuse bonus);
