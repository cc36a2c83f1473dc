/// <summary>What a participant did in the level, for the end-of-run report.</summary>
public sealed class PlayerStats
{
    /// <summary>Worth of the coins its units and king picked up.</summary>
    public int CoinsCollected { get; private set; }

    /// <summary>Units that joined it by buying (at the home base or in the shop) or, for a bot, by growing.</summary>
    public int UnitsBought { get; private set; }

    /// <summary>Enemy units that died of a hit by one of its units.</summary>
    public int UnitsKilled { get; private set; }

    /// <summary>Bonuses it picked up.</summary>
    public int BonusesTaken { get; private set; }

    public void CountCoins(int value) => CoinsCollected += value;

    public void CountUnitBought() => UnitsBought++;

    public void CountKill() => UnitsKilled++;

    public void CountBonus() => BonusesTaken++;
}
