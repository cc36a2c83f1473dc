using Throng.Engine.Scenes;

/// <summary>
/// A participant's shop: one unit at once, the next unit tier and the next crowd capacity tier, paid from
/// the wallet. It also holds the participant's two tier numbers. A purchase that cannot be made does
/// nothing; callers learn the outcome from the wallet's and the crowd's events.
/// </summary>
public sealed class Shop : Component
{
    internal Player? _player;

    private int _currentUnitPrice = 50;
    private UnitSetting? _unitSetting;
    private CrowdSetting? _crowdSetting;
    private TierLadder? _unitTiers;
    private TierLadder? _crowdTiers;

    /// <summary>Index into the unit tiers; new units are made at this tier.</summary>
    public int CurrentUnitsTier => _unitTiers?.Current ?? 0;

    /// <summary>Index into the crowd capacity tiers.</summary>
    public int CurrentCrowdTier => _crowdTiers?.Current ?? 0;

    /// <summary>The price of one unit at the current unit tier (50 until the shop starts).</summary>
    public int CurrentUnitPrice => _currentUnitPrice;

    public Player? Player => _player;

    public void BuyUnit()
    {
        var player = _player!;
        if (player.CoinsCount < _currentUnitPrice)
            return;
        if (!player.Crowd.TryAddUnit(true, null, false, true))
            return;
        player.DecreaseCoins(_currentUnitPrice);
        player.Stats.CountUnitBought();
    }

    public void BuyUpgradeUnitTier()
    {
        EnsureStarted();
        var player = _player!;
        if (!_unitTiers!.TryClimb(player.CoinsCount, out int cost))
            return;
        if (player.IsGamer)
            VibrateController.Instance?.VibrateLight();
        player.DecreaseCoins(cost);
        player.Crowd.SetUnitTier(CurrentUnitsTier);
        _currentUnitPrice = _unitSetting!.Tiers[CurrentUnitsTier].Price;
    }

    public void BuyCrowdUpgrade()
    {
        EnsureStarted();
        var player = _player!;
        if (!_crowdTiers!.TryClimb(player.CoinsCount, out int cost))
            return;
        if (player.IsGamer)
            VibrateController.Instance?.VibrateLight();
        player.DecreaseCoins(cost);
        player.Crowd.SetCapacity(_crowdSetting!.CrowdTiers[CurrentCrowdTier].Capacity);
    }

    protected override void Awake() => _player ??= GetComponent<Player>();

    protected override void Start() => EnsureStarted();

    private void EnsureStarted()
    {
        if (_unitTiers != null)
            return;
        _unitSetting = GameSettings.Settings.UnitSetting;
        _crowdSetting = GameSettings.Settings.CrowdSetting;
        _unitTiers = new TierLadder(_unitSetting.Tiers.Select(t => t.UpgradePrice).ToArray());
        _crowdTiers = new TierLadder(_crowdSetting.CrowdTiers.Select(t => t.Price).ToArray());
        _currentUnitPrice = _unitSetting.Tiers[0].Price;
    }
}
