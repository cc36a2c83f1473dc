/// <summary>
/// A pickup whose bonus lasts a while (speed-up, rage): collected, it hides, the controller applies the
/// bonus (and, for a bot, places the pickup again at once), its point is freed and a burst shows where it stood.
/// </summary>
public abstract class TimedBonus : Bonuse
{
    public override void Collect(Crowd crowd)
    {
        // Taken now: a bot's pickup is already standing elsewhere when the burst is made.
        var position = Position;
        MarkCollected();
        Hide();
        BonusController.Instance?.AddBonuse(crowd, BonusType, this);
        RaiseCollected();
        RaiseBonusCollected();
        EffectsManager.Instance?.CreateEffect(EffectType.BonusCollect, position);
    }
}

/// <summary>The speed-up pickup: the crowd that takes it runs faster for a while.</summary>
public sealed class SpeedUpBonus : TimedBonus
{
    public override BonusType BonusType => BonusType.SpeedUp;
}

/// <summary>The rage pickup: the crowd that takes it grows bigger and stronger for a while.</summary>
public sealed class RageBonus : TimedBonus
{
    public override BonusType BonusType => BonusType.Rage;
}
