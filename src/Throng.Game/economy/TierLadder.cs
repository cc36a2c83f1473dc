/// <summary>
/// A shop's ladder of tiers: the tier a participant has reached and, for every tier but the last, the
/// price of leaving it for the next one. The unit tiers and the crowd capacity tiers each have one.
/// </summary>
public sealed class TierLadder
{
    private readonly int[] _leavePrices;

    /// <param name="leavePrices">For each tier in order, the price of moving on from it; the last
    /// tier's entry is never read.</param>
    public TierLadder(IReadOnlyList<int> leavePrices)
    {
        _leavePrices = [.. leavePrices];
    }

    /// <summary>The tier reached, from 0.</summary>
    public int Current { get; private set; }

    /// <summary>The number of tiers.</summary>
    public int Count => _leavePrices.Length;

    /// <summary>True when no tier is left to buy.</summary>
    public bool IsTop => Current >= _leavePrices.Length - 1;

    /// <summary>The price of the next tier, or null at the top.</summary>
    public int? NextPrice => IsTop ? null : _leavePrices[Current];

    /// <summary>
    /// Moves up one tier if there is one and <paramref name="coins"/> pay for it; the price paid comes out
    /// in <paramref name="price"/>. Nothing changes otherwise.
    /// </summary>
    public bool TryClimb(int coins, out int price)
    {
        price = 0;
        if (IsTop || coins < _leavePrices[Current])
            return false;
        price = _leavePrices[Current];
        Current++;
        return true;
    }
}
