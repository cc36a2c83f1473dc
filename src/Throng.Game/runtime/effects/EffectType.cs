/// <summary>The kinds of pooled effects the effects manager hands out.</summary>
public enum EffectType
{
    DeathEffect = 0,
    SpwanEffect = 1,
    CoinCollect = 2,
    AdditioalnUnitsCollect = 3,
    BonusCollect = 4,
}
