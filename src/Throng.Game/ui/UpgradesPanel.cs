using System.Collections;
using System.Globalization;
using System.Numerics;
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
    internal ButtonCrowdUpgrades _buttonCrowdUpgrades = null!;
    internal ButtonUnitUpgrade _buttonUnitUpgrade = null!;
    internal UIMoveTween _uIMoveTween = null!;

    /// <summary>Where the two buttons glide once both lines are complete.</summary>
    internal Transform? _crowdUpgradePoint;
    internal Transform? _unitsUpgradePoint;

    private const float FullUpgradeDelay = 0.6f;
    private const float FullUpgradeMove = 0.5f;

    private Player? _player;
    private bool _isHidden = true;
    private bool _fullUpgrade;

    /// <summary>The scene's upgrades panel.</summary>
    public static UpgradesPanel? Instance => InstanceTable.OfCurrent<UpgradesPanel>();

    /// <summary>True while slid out of view.</summary>
    public bool IsHidden => _isHidden;

    /// <summary>True while the panel slides in or out.</summary>
    public bool IsSliding => _uIMoveTween.IsSliding;

    public ButtonCrowdUpgrades CrowdButton => _buttonCrowdUpgrades;

    public ButtonUnitUpgrade UnitButton => _buttonUnitUpgrade;

    /// <summary>True once both lines are complete and their badges have moved to their final places.</summary>
    public bool FullUpgrade => _fullUpgrade;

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

    /// <summary>
    /// Once both lines stand at their last tier, the two MAX badges glide to their final places (after a short
    /// pause, so the second badge's pop is seen first) and stay there.
    /// </summary>
    public void CheckFullUpgrade()
    {
        if (_fullUpgrade)
            return;
        StopAllTasks();
        StartTask(CorCheckFullUpgrade());
    }

    private IEnumerator CorCheckFullUpgrade()
    {
        yield return Wait.Seconds(FullUpgradeDelay);
        // Both lines complete means both at the last tier of their own list, however long the lists are.
        if (!_buttonCrowdUpgrades.MaxLevelAccepted || !_buttonUnitUpgrade.MaxLevelAccepted)
            yield break;
        Glide(_buttonCrowdUpgrades.Transform, _crowdUpgradePoint);
        Glide(_buttonUnitUpgrade.Transform, _unitsUpgradePoint);
        _fullUpgrade = true;
    }

    private static void Glide(Transform button, Transform? point)
    {
        if (point == null)
            return;
        button.LocalMoveTo(point.LocalPosition, FullUpgradeMove);
        button.ScaleTo(point.LocalScale, FullUpgradeMove);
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
public abstract class UpgradeButton : ClickedButton
{
    internal Label _text = null!;
    internal Label _values = null!;
    internal Image _face = null!;
    internal UiColors _colors = null!;
    internal string _maxText = "MAX";
    internal string _arrow = "→";

    /// <summary>True once the line is complete.</summary>
    public bool MaxLevelAccepted { get; private set; }

    /// <summary>True when the coins held pay for the next tier.</summary>
    public bool Affordable { get; private set; }

    /// <summary>The price as shown.</summary>
    public string PriceText => _text.Text;

    /// <summary>"current → next" as shown.</summary>
    public string ValuesText => _values.Text;

    // "current → next" of every tier, made when the level starts: the panel shows at every stop in play.
    private string[] _tierTexts = [];

    protected override void Awake()
    {
        base.Awake();
        Install(BuyUpgrade);
    }

    protected override void Start()
    {
        _tierTexts = new string[Math.Max(0, TierCount - 1)];
        for (int t = 0; t < _tierTexts.Length; t++)
            _tierTexts[t] = Shown(t) + " " + _arrow + " " + Shown(t + 1);
        // The prices read from the number texts the counters share.
        for (int t = 0; t < _tierTexts.Length; t++)
            NumberTexts.Of(this).Get(PriceFrom(t));
    }

    /// <summary>The shop's tier of this line.</summary>
    protected abstract int CurrentTier(Shop shop);

    /// <summary>Buys the next tier of this line in the shop; the shop refuses what the coins do not pay.</summary>
    protected abstract void Buy(Shop shop);

    /// <summary>Number of tiers in this line.</summary>
    protected abstract int TierCount { get; }

    /// <summary>The price of the step up from tier <paramref name="tier"/>.</summary>
    protected abstract int PriceFrom(int tier);

    /// <summary>How tier <paramref name="tier"/> reads on the button.</summary>
    protected abstract string Shown(int tier);

    /// <summary>"crowd" or "unit", for the log.</summary>
    protected abstract string LineName { get; }

    public void BuyUpgrade()
    {
        var shop = GeneralObjects.Instance?.Gamer?.Shop;
        if (shop == null || MaxLevelAccepted)
            return;
        int before = CurrentTier(shop);
        Buy(shop);
        int after = CurrentTier(shop);
        if (after != before)
            Log.Information(string.Format(CultureInfo.InvariantCulture, "Upgrade bought: {0} tier {1}", LineName, after));
        UpgradesPanel.Instance?.UpdatePanel();
    }

    public void UpdateData()
    {
        var player = GeneralObjects.Instance?.Gamer;
        if (player == null)
            return;
        int t = CurrentTier(player.Shop);
        if (t + 1 >= TierCount)
        {
            SetMaxLevel();
            return;
        }
        int price = PriceFrom(t);
        Affordable = player.CoinsCount >= price;
        _face.Color = Affordable ? _colors.Affordable : _colors.TooExpensive;
        _values.Text = t < _tierTexts.Length ? _tierTexts[t] : Shown(t) + " " + _arrow + " " + Shown(t + 1);
        _text.Text = NumberTexts.Of(this).Get(price);
    }

    /// <summary>Turns the button into the line's MAX badge, once, and lets the panel check whether both lines are done.</summary>
    public void SetMaxLevel()
    {
        if (MaxLevelAccepted)
            return;
        MaxLevelAccepted = true;
        Affordable = false;
        _button.IgnorePress = true;
        _face.Color = _colors.MaxLevel;
        _values.Text = Shown(TierCount - 1);
        _text.Text = _maxText;
        Transform.ScaleTo(1.15f, 0.15f).OnComplete(() => Transform.ScaleTo(1f, 0.15f));
        UpgradesPanel.Instance?.CheckFullUpgrade();
    }
}

/// <summary>The crowd capacity line: shows the current and the next capacity.</summary>
public sealed class ButtonCrowdUpgrades : UpgradeButton
{
    private static IReadOnlyList<CrowdTier> Tiers => GameSettings.Settings.CrowdSetting.CrowdTiers;

    protected override int CurrentTier(Shop shop) => shop.CurrentCrowdTier;

    protected override void Buy(Shop shop) => shop.BuyCrowdUpgrade();

    protected override int TierCount => Tiers.Count;

    protected override int PriceFrom(int tier) => Tiers[tier].Price;

    protected override string Shown(int tier) => Tiers[tier].Capacity.ToString(CultureInfo.InvariantCulture);

    protected override string LineName => "crowd";
}

/// <summary>The unit tier line: shows the current and the next tier.</summary>
public sealed class ButtonUnitUpgrade : UpgradeButton
{
    private static IReadOnlyList<UnitTier> Tiers => GameSettings.Settings.UnitSetting.Tiers;

    protected override int CurrentTier(Shop shop) => shop.CurrentUnitsTier;

    protected override void Buy(Shop shop) => shop.BuyUpgradeUnitTier();

    protected override int TierCount => Tiers.Count;

    protected override int PriceFrom(int tier) => Tiers[tier].UpgradePrice;

    protected override string Shown(int tier) => "T" + (tier + 1).ToString(CultureInfo.InvariantCulture);

    protected override string LineName => "unit";
}

/// <summary>
/// Buys one unit wherever the crowd stands: "+1" over the price of a unit at the current tier, green while
/// the coins pay for it and the crowd has room, grey otherwise. It rises into view with a pop when the level
/// starts.
/// </summary>
public sealed class BuyUnitButton : InterfaceElement
{
    /// <summary>How far below its place the button waits, in the canvas's units.</summary>
    internal float _startY = -420f;
    internal Label _price = null!;
    internal Image _face = null!;
    internal UiColors _colors = null!;

    private readonly List<Action> _buyEvent = [];
    private PushButton _button = null!;
    private Vector3 _target;
    private Shop? _shop;

    /// <summary>The push button a click lands on.</summary>
    public PushButton Button => _button;

    /// <summary>True once the level has started and the button is in play.</summary>
    public bool InPlay => _shop != null;

    /// <summary>The price as shown.</summary>
    public string PriceText => _price.Text;

    /// <summary>True when the coins held pay for a unit and the crowd has room for it.</summary>
    public bool Affordable { get; private set; }

    protected override void Awake()
    {
        _button = GetComponent<PushButton>()!;
        _target = Transform.LocalPosition;
        Transform.LocalPosition = Hidden;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_shop?.Player is { } player)
        {
            player.CoinsCountChanged -= OnCoinsChanged;
            player.Crowd.UnitAdded -= OnUnitsChanged;
            player.Crowd.UnitRemoved -= OnUnitsChanged;
            player.Crowd.CapacityUpgraded -= Refresh;
        }
    }

    /// <summary>Buys one unit in the human participant's shop; the shop refuses it without coins or room.</summary>
    public void Click() => _shop?.BuyUnit();

    /// <summary>Slides back out of view (the finish).</summary>
    public void Hide()
    {
        Transform.KillTweens();
        Transform.LocalMoveTo(Hidden, 0.4f);
    }

    /// <summary>Where the button waits out of view.</summary>
    private Vector3 Hidden => _target with { Y = _target.Y + _startY };

    protected override void OnLevelStart()
    {
        Transform.LocalPosition = Hidden;
        Transform.LocalScale = new Vector3(0.5f, 0f, 1f);
        Transform.LocalMoveTo(_target, 0.5f);
        Transform.ScaleTo(1.2f, 0.4f).OnComplete(() => Transform.ScaleTo(1f, 0.1f));
        var player = GeneralObjects.Instance?.Gamer;
        _shop = player?.Shop;
        if (player == null || _shop == null)
            return;
        player.CoinsCountChanged += OnCoinsChanged;
        player.Crowd.UnitAdded += OnUnitsChanged;
        player.Crowd.UnitRemoved += OnUnitsChanged;
        player.Crowd.CapacityUpgraded += Refresh;
        _buyEvent.Add(Click);
        _button.SetButton(_buyEvent, "");
        Refresh();
    }

    private void OnCoinsChanged(int _) => Refresh();

    private void OnUnitsChanged(Unit _) => Refresh();

    private void Refresh()
    {
        var player = _shop?.Player;
        if (player == null)
            return;
        int price = _shop!.CurrentUnitPrice;
        Affordable = player.CoinsCount >= price && player.Crowd.UnitsCount < player.Crowd.Capacity;
        _face.Color = Affordable ? _colors.Affordable : _colors.TooExpensive;
        _price.Text = NumberTexts.Of(this).Get(price);
    }
}
