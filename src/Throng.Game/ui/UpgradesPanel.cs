using System.Collections;
using System.Globalization;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;
using Throng.Engine.Tweening;

/// <summary>
/// The two upgrade buttons that slide in while the human crowd buys at its base: the next crowd capacity
/// and the next unit tier, each with its price, green when affordable and grey when not, and a MAX badge
/// once its line is complete.
/// </summary>
public sealed class UpgradesPanel : Component
{
    internal UpgradeButton _buttonCrowdUpgrades = null!;
    internal UpgradeButton _buttonUnitUpgrade = null!;
    internal UIMoveTween _uIMoveTween = null!;

    private Player? _player;
    private bool _isHidden = true;

    /// <summary>The scene's upgrades panel.</summary>
    public static UpgradesPanel? Instance => InstanceTable.OfCurrent<UpgradesPanel>();

    /// <summary>True while slid out of view.</summary>
    public bool IsHidden => _isHidden;

    /// <summary>True while the panel slides in or out.</summary>
    public bool IsSliding => _uIMoveTween.IsSliding;

    public UpgradeButton CrowdButton => _buttonCrowdUpgrades;

    public UpgradeButton UnitButton => _buttonUnitUpgrade;

    protected override void Awake() => World.Instances.Set(this);

    protected override void Start() => StartTask(CorStart());

    protected override void OnDestroy()
    {
        if (_player != null)
            _player.CoinsCountChanged -= OnCoinsChanged;
        World.Instances.Release(this);
    }

    private IEnumerator CorStart()
    {
        yield return Wait.EndOfFrame;
        Follow();
    }

    /// <summary>Listens to the human player's coins, once it is known (a late one is taken at the first show).</summary>
    private void Follow()
    {
        if (_player != null)
            return;
        _player = GeneralObjects.Instance?.Gamer;
        if (_player != null)
            _player.CoinsCountChanged += OnCoinsChanged;
    }

    public void Show()
    {
        Follow();
        if (!_isHidden)
            return;
        _isHidden = false;
        _uIMoveTween.Show();
        UpdatePanel();
    }

    public void Hide()
    {
        if (_isHidden)
            return;
        _isHidden = true;
        _uIMoveTween.Hide();
    }

    public void UpdatePanel()
    {
        _buttonCrowdUpgrades.UpdateData();
        _buttonUnitUpgrade.UpdateData();
    }

    private void OnCoinsChanged(int _)
    {
        if (!_isHidden)
            UpdatePanel();
    }
}

/// <summary>
/// One upgrade button: "current → next" and the price on a coin, green when the coins held reach the price,
/// grey below it; at the last tier it becomes a MAX badge ("ToMaxLevel") and buys nothing more.
/// </summary>
public sealed class UpgradeButton : Component
{
    internal bool _crowdLine;
    internal Label _text = null!;
    internal Label _values = null!;
    internal Image _face = null!;
    internal UiColors _colors = null!;
    internal string _maxText = "MAX";
    internal string _arrow = "→";

    private PushButton _button = null!;
    private readonly List<Action> _clickEvent = [];

    /// <summary>True once the line is complete.</summary>
    public bool MaxLevelAccepted { get; private set; }

    /// <summary>True when the coins held pay for the next tier.</summary>
    public bool Affordable { get; private set; }

    /// <summary>The push button a click lands on.</summary>
    public PushButton Button => _button;

    /// <summary>The price as shown.</summary>
    public string PriceText => _text.Text;

    /// <summary>"current → next" as shown.</summary>
    public string ValuesText => _values.Text;

    protected override void Awake()
    {
        _button = GetComponent<PushButton>()!;
        _clickEvent.Add(BuyUpgrade);
        _button.SetButton(_clickEvent, "");
    }

    public void BuyUpgrade()
    {
        var shop = GeneralObjects.Instance?.Gamer?.Shop;
        if (shop == null || MaxLevelAccepted)
            return;
        int before = _crowdLine ? shop.CurrentCrowdTier : shop.CurrentUnitsTier;
        if (_crowdLine)
            shop.BuyCrowdUpgrade();
        else
            shop.BuyUpgradeUnitTier();
        int after = _crowdLine ? shop.CurrentCrowdTier : shop.CurrentUnitsTier;
        if (after != before)
            Log.Information(string.Format(CultureInfo.InvariantCulture, "Upgrade bought: {0} tier {1}", _crowdLine ? "crowd" : "unit", after));
        UpgradesPanel.Instance?.UpdatePanel();
    }

    public void UpdateData()
    {
        var player = GeneralObjects.Instance?.Gamer;
        if (player == null)
            return;
        var settings = GameSettings.Settings;
        var shop = player.Shop;
        int t;
        int price;
        string current;
        string next;
        if (_crowdLine)
        {
            var tiers = settings.CrowdSetting.CrowdTiers;
            t = shop.CurrentCrowdTier;
            if (t >= tiers.Count - 1)
            {
                SetMaxLevel(tiers[^1].Capacity.ToString(CultureInfo.InvariantCulture));
                return;
            }
            price = tiers[t].Price;
            current = tiers[t].Capacity.ToString(CultureInfo.InvariantCulture);
            next = tiers[t + 1].Capacity.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            var tiers = settings.UnitSetting.Tiers;
            t = shop.CurrentUnitsTier;
            if (t + 1 >= tiers.Count)
            {
                SetMaxLevel("T" + tiers.Count.ToString(CultureInfo.InvariantCulture));
                return;
            }
            price = tiers[t].UpgradePrice;
            current = "T" + (t + 1).ToString(CultureInfo.InvariantCulture);
            next = "T" + (t + 2).ToString(CultureInfo.InvariantCulture);
        }
        Affordable = player.CoinsCount >= price;
        _face.Color = Affordable ? _colors.Affordable : _colors.TooExpensive;
        _values.Text = current + " " + _arrow + " " + next;
        _text.Text = price.ToString(CultureInfo.InvariantCulture);
    }

    public void SetMaxLevel(string reached)
    {
        if (MaxLevelAccepted)
            return;
        MaxLevelAccepted = true;
        Affordable = false;
        _button.IgnorePress = true;
        _face.Color = _colors.MaxLevel;
        _values.Text = reached;
        _text.Text = _maxText;
        Transform.ScaleTo(1.15f, 0.15f).OnComplete(() => Transform.ScaleTo(1f, 0.15f));
    }
}
