using System.Globalization;
using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;
using Throng.Engine.Tweening;

/// <summary>
/// Tells the player who is out: when a king falls, a chip in his crowd's colour slides down from the top of
/// the screen with "NAME IS OUT!", stays a moment and slides back up. A second fall while it shows takes
/// the chip over at once.
/// </summary>
public sealed class EliminationBanner : Component
{
    internal RectTransform _chip = null!;
    internal Image _fill = null!;
    internal Label _label = null!;
    internal UiBanner _values = null!;

    private readonly List<Player> _watched = [];
    // The banner text of each watched participant (same index), made when watching starts, not at his fall.
    private readonly List<string> _texts = [];
    private LevelController? _level;
    private TweenHandle _show;
    private readonly Action _hideChip;
    private readonly TweenProperty<EliminationBanner, Vector2> _chipPosition =
        new(static b => b._chip.AnchoredPosition, static (b, p) => b._chip.AnchoredPosition = p);

    public EliminationBanner()
    {
        _hideChip = () => _chip.Object.SetActive(false);
    }

    /// <summary>The text shown last, or "" before any king fell.</summary>
    public string Shown { get; private set; } = "";

    /// <summary>True while the chip is on its way in, on screen, or on its way out.</summary>
    public bool IsShowing => _show.Tween is { IsActive: true, IsComplete: false };

    protected override void Start()
    {
        var hidden = _values.Box.Position + new Vector2(0f, _values.HiddenRise);
        _chip.AnchoredPosition = hidden;
        _chip.Object.SetActive(false);
        // Made once and dropped before it runs: its tweens wait in the pool for the first king's fall.
        Slide(_values.Box.Position, hidden).Kill();
        // Every participant has registered by the time the level starts.
        _level = LevelController.Instance;
        if (_level != null)
            _level.LevelStarted += Watch;
    }

    protected override void OnDestroy()
    {
        if (_level != null)
            _level.LevelStarted -= Watch;
        foreach (var player in _watched)
        {
            if (player.King != null)
                player.King.Died -= OnKingDied;
        }
        _watched.Clear();
        _texts.Clear();
    }

    private void Watch()
    {
        var registry = GeneralObjects.Instance;
        if (registry == null)
            return;
        foreach (var player in registry.Players)
        {
            if (_watched.Contains(player))
                continue;
            _watched.Add(player);
            _texts.Add(string.Format(CultureInfo.InvariantCulture, _values.Text, player.Name).ToUpperInvariant());
            player.King.Died += OnKingDied;
        }
    }

    private void OnKingDied(Unit unit)
    {
        int index = -1;
        for (int i = 0; i < _watched.Count && index < 0; i++)
        {
            if (_watched[i].King == unit)
                index = i;
        }
        if (index < 0)
            return;
        var player = _watched[index];
        Shown = _texts[index];
        _label.Text = Shown;
        if (GameSettings.Settings is { } settings)
            _fill.Color = settings.NumberMaterialPeirs.GetTextColor(player.King.Number);
        _show.Kill();
        var shown = _values.Box.Position;
        var hidden = shown + new Vector2(0f, _values.HiddenRise);
        _chip.AnchoredPosition = hidden;
        _chip.Object.SetActive(true);
        // The banner tells of the game, so it runs on game time: a paused game holds it where it is.
        _show = Slide(shown, hidden);
    }

    private Sequence Slide(Vector2 shown, Vector2 hidden) =>
        World.Tweens.NewSequence()
            .Append(World.Tweens.To(this, _chipPosition, shown, _values.SlideSeconds).SetEase(Ease.OutBack))
            .AppendInterval(_values.ShowSeconds)
            .Append(World.Tweens.To(this, _chipPosition, hidden, _values.SlideSeconds).SetEase(Ease.InQuad))
            .AppendCallback(_hideChip)
            .SetRecyclable();
}

/// <summary>Builds the banner that names who is out, hidden above the top of the screen.</summary>
public static class BannerBuilder
{
    public static EliminationBanner Build(World world, Transform parent, InterfaceData ui)
    {
        var values = ui.Banner;
        var root = UiParts.Stretched(world, "Elimination Banner", parent);
        var chip = UiParts.Box(world, "Chip", root.Transform, values.Box);
        var fill = UiParts.Picture(chip, Sprites.Pill, ui.Colors.Death);
        var text = UiParts.Stretched(world, "Text", chip.Transform);
        var label = UiParts.Text(text, ui.Colors, "", values.Box.Size.Y * 0.5f);
        return root.AddComponent<EliminationBanner>(b =>
        {
            b._chip = chip.GetComponent<RectTransform>()!;
            b._fill = fill;
            b._label = label;
            b._values = values;
        });
    }
}
