/// <summary>What one buy step did to the unit being bought.</summary>
public enum BuyStepResult
{
    /// <summary>Progress grew and the unit is not complete yet: wait for the next step.</summary>
    Filling,

    /// <summary>This step completed the unit.</summary>
    Filled,

    /// <summary>The unit was already complete before the step; nothing was added.</summary>
    AlreadyFilled,
}

/// <summary>
/// The buy progress of a home base's unit buyer: the unit being bought fills in steps towards its price,
/// at the price and step of the tier it was started at; the owner's current tier only applies from the
/// next unit on. The wallet is never charged: the price only sets the pace.
/// </summary>
public sealed class UnitBuyProgress
{
    /// <summary>Progress of the unit being bought, from 0 to <see cref="LastPrice"/>.</summary>
    public int RemainingCoins { get; private set; }

    /// <summary>Price of the unit being bought.</summary>
    public int LastPrice { get; private set; }

    /// <summary>Step of the unit being bought.</summary>
    public int LastStep { get; private set; }

    /// <summary>Price at the owner's current tier.</summary>
    public int CurrentPrice { get; private set; }

    /// <summary>Step at the owner's current tier.</summary>
    public int CurrentStep { get; private set; }

    /// <summary>What is left to fill of the unit being bought.</summary>
    public int PriceLeft => LastPrice - RemainingCoins;

    /// <summary>How full the unit being bought is, from 0 to 1.</summary>
    public float Fraction => LastPrice > 0 ? RemainingCoins / (float)LastPrice : 1f;

    /// <summary>
    /// Progress per step: a tenth of the price, truncated, times <paramref name="percent"/>, at least 1.
    /// Price 100 at 3 gives 30; a price below 10 gives 1.
    /// </summary>
    public static int StepFor(int price, int percent) => Math.Max(1, (int)(price / 10f) * percent);

    /// <summary>Takes the owner's tier when buying begins; the unit being bought uses it too.</summary>
    public void Begin(int price, int percent)
    {
        UpdateData(price, percent);
        CopyCurrentToLast();
    }

    /// <summary>
    /// The owner's tier changed. A unit already under way keeps its old price and step; with no progress
    /// the new tier applies at once.
    /// </summary>
    public void OnUnitsUpgraded(int price, int percent)
    {
        UpdateData(price, percent);
        if (RemainingCoins == 0)
            CopyCurrentToLast();
    }

    /// <summary>Adds one step of progress, never past the price.</summary>
    public BuyStepResult Step()
    {
        int add = Math.Clamp(LastPrice - RemainingCoins, 0, LastStep);
        if (add == 0)
            return BuyStepResult.AlreadyFilled;
        RemainingCoins += add;
        return RemainingCoins < LastPrice ? BuyStepResult.Filling : BuyStepResult.Filled;
    }

    /// <summary>The unit is handed over: progress starts again at the owner's current tier.</summary>
    public void FinishUnit()
    {
        RemainingCoins = 0;
        CopyCurrentToLast();
    }

    private void UpdateData(int price, int percent)
    {
        CurrentPrice = price;
        CurrentStep = StepFor(price, percent);
    }

    private void CopyCurrentToLast()
    {
        LastPrice = CurrentPrice;
        LastStep = CurrentStep;
    }
}
