/*
 * Builds the game's interface in code. The static builders create scene objects under a parent,
 * take much of their layout and colour from InterfaceData, then add the component that will run
 * the widget and fill its internal fields. Parts come before the component that refers to them,
 * and so do whole panels: the PausePanel is an input of GameplayBuilder, and the GameplayPanel it
 * returns is an input of FinishBuilder. PointsOverCrowds is different, a component at work during
 * play: it waits for the level controller's GameViewShown event and then makes the labels over the
 * crowds.
 */
using System.Globalization;
using System.Numerics;
using Throng.Engine.Animation;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;
using static UiParts;

/// <summary>The main menu: the level's number and title, a hint, and the PLAY button over the whole screen.</summary>
public static class MenuBuilder
{
    /// <summary>
    /// The returned StartButton sits on the object that holds the whole menu, so when its hide
    /// animation ends and deactivates that object, everything built here goes with it.
    /// </summary>
    public static StartButton Build(World world, Transform parent, InterfaceData ui, string name, int levelNumber)
    {
        var menu = ui.Menu;
        var c = ui.Colors;
        // The whole screen takes the press (so the first press of all opens the game view, never the level).
        var button = Stretched(world, name, parent);
        // Fully transparent, so it draws nothing and is there only to catch the press.
        // StartButton.Hide looks this Image up on the same object and clears its RaycastTarget.
        button.AddComponent<Image>(i => i.Color = Vector4.Zero);
        // Keep this the first child of the button: StartButton.Hide animates Transform.Children[0]
        // as the badge, so an object created ahead of it would shrink and drop in its place.
        var badge = Box(world, "Badge", button.Transform, menu.Button);
        Picture(badge, Sprites.Button, c.Play);
        // Shares the badge's box, so it covers the badge exactly. It is a sibling and not a child,
        // so the badge's hide animation does not move it; StartButton turns it on at pointer down
        // and off at pointer up.
        var pressed = Box(world, "Pressed", button.Transform, menu.Button);
        Picture(pressed, Sprites.ButtonPressed, c.Play);
        pressed.SetActive(false);
        var label = Stretched(world, "Label", badge.Transform);
        // The label is a child of the badge and so scales with it. It is raised by 4% of the
        // button's height, 8 units for a button 200 high.
        label.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, menu.Button.Size.Y * 0.04f);
        Text(label, c, menu.Play, menu.Button.Size.Y * 0.45f);

        // Level, title and hint share one parent so that StartButton.Hide can drop them with a
        // single SetActive(false), while the badge stays outside to play its animation.
        var titles = Stretched(world, "Main Menu", button.Transform);
        var level = Box(world, "Level", titles.Transform, menu.LevelBox);
        Text(level, c, string.Format(CultureInfo.InvariantCulture, menu.Level, levelNumber), menu.LevelBox.Size.Y * 0.8f);
        var title = Box(world, "Title", titles.Transform, menu.TitleBox);
        // Titles repeat once the list runs out: with 5 titles, level 1 gives index 0, level 5
        // gives 4 and level 6 gives 0 again. Math.Max keeps a level of zero or less from producing
        // a negative index. The list must hold at least one title, since a remainder by zero
        // throws.
        Text(title, c, menu.Titles[(Math.Max(1, levelNumber) - 1) % menu.Titles.Count], menu.TitleBox.Size.Y * 0.6f);
        var hint = Box(world, "Menu Hint", titles.Transform, menu.HintBox);
        Text(hint, c, menu.Hint, menu.HintBox.Size.Y * 0.5f);

        // Has to be added before StartButton, whose Awake fetches the ButtonNotifier from this
        // object and uses it without a null check.
        button.AddComponent<ButtonNotifier>(b => b.PressDepth = 0f);
        return button.AddComponent<StartButton>(s =>
        {
            // The local position the badge travels to in StartButton.Hide, over half a second.
            s._hidePosition = new Vector3(menu.HidePosition, 0f);
            s._mainMenuImage = titles;
            s._clickedImage = pressed;
        });
    }
}

/// <summary>The in-play widgets: coins and capacity counters, the pause button, and the points over each crowd.</summary>
public static class GameplayBuilder
{
    /// <summary>
    /// Takes the finished pause panel because the pause button's click is bound to that instance's
    /// Show method while the button is being built.
    /// </summary>
    public static GameplayPanel Build(World world, Transform parent, InterfaceData ui, PausePanel pause)
    {
        var k = ui.Counters;
        var c = ui.Colors;
        var root = Stretched(world, "Gameplay Panel", parent);

        var coins = Counter(world, root.Transform, "Coins", k.Coins, c, GameSprites.Coin, out var coinIcon, out var coinText);
        var coinsAmount = coins.AddComponent<CoinsAmount>(a =>
        {
            a._xBias = k.XBias;
            a._amount = coinText;
            a._timeToSet = k.TimeToSet;
            a._moneyImage = coinIcon;
            a._increaseScale = k.IncreaseScale;
            a._increaseColor = c.Increase;
            a._decreaseColor = c.Decrease;
            a._defaultColor = c.Text;
            a._colors = c;
            a._addedBias = k.AddedBias;
        });
        var capacity = Counter(world, root.Transform, "Capacity", k.Capacity, c, GameSprites.Crowd, out var crowdIcon, out var capacityText);
        var crowdCapacity = capacity.AddComponent<CrowdCapacity>(a =>
        {
            a._xBias = k.XBias;
            a._textCapaciy = capacityText;
            // The coin counter hands over its icon as an Image, this one as a Transform, and the
            // same transform fills both _addedTransfom and _icon. Whatever moves or scales one of
            // them acts on the other too.
            a._addedTransfom = crowdIcon.Transform;
            a._fillDuration = k.FillDuration;
            a._icon = crowdIcon.Transform;
            a._iconScale = k.IconScale;
            a._iconScaleDuration = k.IconScaleDuration;
            a._colors = c;
            a._addedBias = k.AddedBias;
        });

        var p = ui.Pause;
        var pauseObject = Box(world, "Pause Button", root.Transform, p.Button);
        Picture(pauseObject, Sprites.Button, c.Shade, catchesPointer: true);
        var pauseIcon = Stretched(world, "Icon", pauseObject.Transform);
        // On a stretched element SizeDelta is added to the parent's size, so a negative value
        // insets it: a 100 by 100 button leaves an icon of 60 by 60.
        pauseIcon.GetComponent<RectTransform>()!.SizeDelta = -p.Button.Size * 0.4f;
        Picture(pauseIcon, GameSprites.Pause, c.Text);
        pauseObject.AddComponent<PushButton>(b =>
        {
            b.PressDepth = p.Button.Size.Y * 0.05f;
            // No check of the level's state is needed here, because PausePanel.Show itself returns
            // early once the leaderboard has stopped.
            b.SetButton([pause.Show], "");
        });
        // PauseButton.Start records the place laid out here as its shown position, then shifts the
        // button by _xBias and shrinks it. A change to the button's box therefore moves the place
        // it slides in to.
        var pauseButton = pauseObject.AddComponent<PauseButton>(b =>
        {
            b._xBias = p.XBias;
            b._showDuration = p.ShowDuration;
        });
        var points = root.AddComponent<PointsOverCrowds>(o => o._counters = k);
        var buyUnit = BuyUnit(world, root.Transform, ui);
        // Added last because it only collects the widgets made above. A widget missing from this
        // list would stay on screen when GameplayPanel.Hide runs at the end of the level.
        return root.AddComponent<GameplayPanel>(g =>
        {
            g._buyUnitButton = buyUnit;
            g._coinsAmount = coinsAmount;
            g._crowdCapacity = crowdCapacity;
            g._pauseButton = pauseButton;
            g._points = points;
        });
    }

    /// <summary>The round "+1" button over a unit's price, waiting below its place until the level starts.</summary>
    private static BuyUnitButton BuyUnit(World world, Transform parent, InterfaceData ui)
    {
        var b = ui.Upgrades.BuyUnit;
        var c = ui.Colors;
        var obj = Box(world, "Buy Unit Button", parent, b.Button);
        var face = Picture(obj, Sprites.Circle, c.Affordable, catchesPointer: true);
        // Every offset and size below is a fraction of the height, so the layout scales with the
        // button. For h = 200 the coin is 44 wide and centred at x = -40, so it ends at -18, and
        // the price starts at -12, which leaves a gap of 6.
        float h = b.Button.Size.Y;
        var iconObject = Element(world, "Icon", obj.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-h * 0.16f, h * 0.14f), new Vector2(h * 0.34f));
        // A white tint multiplies by one, so the sprite keeps its own colours.
        Picture(iconObject, GameSprites.Person, Vector4.One);
        var textObject = Element(world, "Caption", obj.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(h * 0.14f, h * 0.14f), new Vector2(h * 0.4f, h * 0.34f));
        Text(textObject, c, b.Text, h * 0.26f);
        var coinObject = Element(world, "Coin", obj.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-h * 0.2f, -h * 0.2f), new Vector2(h * 0.22f));
        Picture(coinObject, GameSprites.Coin, Vector4.One);
        var priceObject = Element(world, "Price", obj.Transform, new Vector2(0.5f), new Vector2(0f, 0.5f), new Vector2(-h * 0.06f, -h * 0.2f), new Vector2(h * 0.4f, h * 0.26f));
        // Left-aligned with its pivot on the left edge, so a longer price grows to the right and
        // never into the coin. It stays empty until BuyUnitButton, which receives it as _price,
        // writes to it.
        var price = Text(priceObject, c, "", h * 0.2f, TextAlignment.Left);
        obj.AddComponent<PushButton>(p => p.PressDepth = h * 0.05f);
        return obj.AddComponent<BuyUnitButton>(u =>
        {
            u._startY = b.StartY;
            u._price = price;
            u._face = face;
            u._colors = c;
        });
    }

    /// <summary>A dark chip with an icon at its left end and the number beside it.</summary>
    private static SceneObject Counter(World world, Transform parent, string name, UiBox box, UiColors c, string sprite, out Image icon, out Label text)
    {
        var obj = Box(world, name, parent, box);
        Picture(obj, Sprites.Pill, c.Shade);
        // For a box of 300 by 100 the icon is 80 wide and centred at 55, covering 15 to 95. The
        // number starts at 105 and is 300 - 120 = 180 wide, ending at 285, so both ends keep a
        // margin of 15. The box must be wider than 1.2 times its height, or no width is left for
        // the number.
        float h = box.Size.Y;
        var iconObject = Element(world, "Icon", obj.Transform, new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(h * 0.55f, 0f), new Vector2(h * 0.8f));
        icon = Picture(iconObject, sprite, Vector4.One);
        var textObject = Element(world, "Amount", obj.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(h * 1.05f, 0f), new Vector2(box.Size.X - h * 1.2f, h));
        text = Text(textObject, c, "0", h * 0.62f, TextAlignment.Left);
        return obj;
    }
}

/// <summary>Puts a points label over every crowd when the game view opens.</summary>
public sealed class PointsOverCrowds : Component
{
    /// <summary>
    /// Filled by GameplayBuilder when the component is added, and not read until the labels are
    /// made.
    /// </summary>
    internal UiCounters _counters = null!;
    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the very controller it subscribed to,
    /// whatever LevelController.Instance returns by then.
    /// </summary>
    private LevelController? _levelController;
    /// <summary>
    /// Also serves as the mark that the labels have been made: while it is empty, a GameViewShown
    /// event may still fill it.
    /// </summary>
    private readonly List<PointsVisualizer> _labels = [];

    /// <summary>The scene's points labels.</summary>
    public static PointsOverCrowds? Instance => InstanceTable.OfCurrent<PointsOverCrowds>();

    /// <summary>
    /// Puts this component in the world's instance table, where the Instance property looks it up;
    /// OnDestroy releases the entry.
    /// </summary>
    protected override void Awake() => World.Instances.Set(this);

    /// <summary>The labels made so far, one per crowd.</summary>
    public IReadOnlyList<PointsVisualizer> Labels => _labels;

    protected override void Start()
    {
        // Without a controller there is no subscription, so no labels are made and Hide has
        // nothing to do.
        _levelController = LevelController.Instance;
        if (_levelController != null)
            _levelController.GameViewShown += OnGameViewShown;
    }

    protected override void OnDestroy()
    {
        // The controller's event holds a reference to this component; left subscribed, a destroyed
        // component would still be called and kept in memory.
        if (_levelController != null)
            _levelController.GameViewShown -= OnGameViewShown;
        World.Instances.Release(this);
    }

    private void OnGameViewShown()
    {
        var registry = GeneralObjects.Instance;
        // A second event must not put another label over each crowd. With no registry, or with no
        // players in it, the list stays empty, so a later event gets another try.
        if (registry == null || _labels.Count > 0)
            return;
        foreach (var player in registry.Players)
        {
            // Created directly in the world and not under this panel, so deactivating the panel's
            // object would not hide the labels; that is why Hide goes through them one by one.
            var obj = World.CreateObject("Points " + player.Name);
            var label = obj.AddComponent<WorldLabel>(l =>
            {
                l.FontSize = _counters.PointsSize;
                l.Bold = true;
                l.Color = Throng.Engine.Rendering.Colors.White;
                // A rim of the crowd's own colour, darkened: whose points these are reads at a glance.
                var tint = player.Crowd.Color * 0.45f;
                // Each colour channel is cut to 45%, so 0.8 becomes 0.36, while the opacity is
                // fixed at 0.95.
                l.OutlineColor = new Vector4(tint.X, tint.Y, tint.Z, 0.95f);
            });
            _labels.Add(obj.AddComponent<PointsVisualizer>(v =>
            {
                v._crowd = player.Crowd;
                v._amount = label;
                v._fillDuration = _counters.FillDuration;
                v._height = _counters.PointsHeight;
                v._buyHeight = _counters.PointsBuyHeight;
            }));
        }
    }

    /// <summary>Takes every label away (the level is over).</summary>
    public void Hide()
    {
        // The labels are switched off but stay in the list, so Labels and OfGamer still return
        // them and a further GameViewShown event makes no new ones.
        foreach (var label in _labels)
            label.Object.SetActive(false);
    }

    /// <summary>The human crowd's label, once made.</summary>
    public PointsVisualizer? OfGamer => _labels.Find(l => l.Crowd.Object.GetComponent<Player>()?.IsGamer == true);
}

/// <summary>The pause panel over everything: a shade, PAUSED and the resume, restart and quit buttons.</summary>
public static class PauseBuilder
{
    public static PausePanel Build(World world, Transform parent, InterfaceData ui)
    {
        var p = ui.Pause;
        var c = ui.Colors;
        var root = Stretched(world, "Pause Panel", parent);
        // The shade sits on the root, outside the animated body, so it covers the screen at full
        // size while the body grows. It catches the pointer, which keeps presses from reaching
        // what lies beneath.
        Picture(root, Sprites.Square, c.Shade, catchesPointer: true);
        // The clips in PausePanel.Graph address this child by name, so both sides must use
        // BodyName or the animation finds nothing to scale.
        var body = Stretched(world, PausePanel.BodyName, root.Transform);
        // Matches the scale held by the graph's default "Hidden" state, so the body cannot flash
        // at full size before the animator first runs.
        body.Transform.LocalScale = Vector3.Zero;
        var title = Element(world, "Title", body.Transform, new Vector2(0.5f, 0.72f), new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 160f));
        Text(title, c, p.Title, 130f);
        // Declared ahead of the buttons because the resume action closes over it. The lambda
        // captures the variable, not its present null, and reads it at the click, after the
        // assignment below. Passing panel.Hide directly would bind to the null at once.
        PausePanel panel = null!;
        // The buttons are centred at y = 160, -40, -240 and -440, steps of 200, so a height of 170
        // leaves gaps of 30.
        var size = new Vector2(720f, 170f);
        // A button without an action gets its click list from its own component.
        PushButton Button(string name, string text, Vector4 color, float y, Action? action)
        {
            var box = new UiBox { Anchor = new Vector2(0.5f), Position = new Vector2(0f, y), Size = size };
            // The class name is required: inside this method a bare Button means the local
            // function, which would call itself.
            var button = UiParts.Button(world, name, body.Transform, box, c, color, text, 76f);
            if (action != null)
                button.SetButton([action], "");
            return button;
        }
        Button("Resume Button", p.Resume, c.Play, 160f, () => panel.Hide());
        Button("Restart Button", p.Restart, c.Restart, -40f, null).Object.AddComponent<RestartButton>();
        Button("Quit Button", p.Quit, c.Quit, -240f, () =>
        {
            world.Log.Information("Quit");
            world.Quit();
        });
        // The same forward capture as for the panel: the click needs the VibrateButton, which can
        // only be added once the button's object exists.
        VibrateButton vibrate = null!;
        // The "on" caption is provisional; VibrateButton.Start calls UpdateState, which replaces
        // it with the text for the saved setting.
        var vibrateButton = Button("Vibrate Button", p.VibrationOn, c.Switch, -440f, () => vibrate.SetVibration());
        vibrate = vibrateButton.Object.AddComponent<VibrateButton>(v =>
        {
            v._label = vibrateButton.Label!;
            v._onText = p.VibrationOn;
            v._offText = p.VibrationOff;
        });
        root.AddComponent<Animator>(a =>
        {
            a.Graph = PausePanel.Graph;
            // Showing the panel sets the time scale to 0. An animator on game time would stop
            // there and the body would stay at scale zero.
            a.IgnoreTimeScale = true;
        });
        panel = root.AddComponent<PausePanel>(pp => pp._key = p.Key);
        // Placed on the parent because PausePanel.Hide deactivates the panel's own object, where
        // Update would no longer run and the key could not open it again.
        parent.Object.AddComponent<PauseKey>(k => k._panel = panel);
        return panel;
    }
}

/// <summary>The upgrades panel at the bottom: the capacity button and the unit-tier button side by side.</summary>
public static class UpgradesBuilder
{
    public static UpgradesPanel Build(World world, Transform parent, InterfaceData ui)
    {
        var u = ui.Upgrades;
        var c = ui.Colors;
        var root = Box(world, "Upgrades Panel", parent, u.Panel);
        float w = u.Panel.Size.X;
        float h = u.Panel.Size.Y;
        // One layout for both upgrade buttons; the type argument picks the component, and the
        // UpgradeButton constraint gives access to the fields set here.
        T Button<T>(string name, string caption, string sprite, float x) where T : UpgradeButton, new()
        {
            // For w = 1000 each button is 480 wide and centred at -250 or 250, so the right one
            // covers 10 to 490. That leaves 20 between the two and 10 at each outer edge.
            var obj = Element(world, name, root.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, 0f), new Vector2(w * 0.48f, h));
            var face = Picture(obj, Sprites.Button, c.Affordable, catchesPointer: true);
            var captionObject = Element(world, "Caption", obj.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -h * 0.08f), new Vector2(w * 0.46f, h * 0.26f));
            Text(captionObject, c, caption, h * 0.2f);
            var iconObject = Element(world, "Icon", obj.Transform, new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(h * 0.3f, h * 0.02f), new Vector2(h * 0.34f));
            Picture(iconObject, sprite, Vector4.One);
            var valuesObject = Element(world, "Values", obj.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(h * 0.12f, h * 0.02f), new Vector2(w * 0.4f, h * 0.3f));
            var values = Text(valuesObject, c, "", h * 0.24f);
            var coinObject = Element(world, "Coin", obj.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(-w * 0.09f, h * 0.24f), new Vector2(h * 0.24f));
            Picture(coinObject, GameSprites.Coin, Vector4.One);
            var priceObject = Element(world, "Price", obj.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 0.5f), new Vector2(-w * 0.05f, h * 0.24f), new Vector2(w * 0.22f, h * 0.26f));
            var price = Text(priceObject, c, "", h * 0.22f, TextAlignment.Left);
            obj.AddComponent<PushButton>(b => b.PressDepth = h * 0.05f);
            return obj.AddComponent<T>(b =>
            {
                // _text is the price label, not the caption; the caption is fixed text and no
                // component receives it.
                b._text = price;
                b._values = values;
                b._face = face;
                b._colors = c;
                b._maxText = u.Max;
                b._arrow = u.Arrow;
            });
        }
        var crowd = Button<ButtonCrowdUpgrades>("Crowd Upgrade", u.Crowd, GameSprites.Crowd, -w * 0.25f);
        var units = Button<ButtonUnitUpgrade>("Unit Upgrade", u.Units, GameSprites.Sword, w * 0.25f);
        // With both lines complete the two MAX badges close up in the middle at half size.
        Transform FinalPoint(string name, float x)
        {
            // An empty marker of zero size: only its position and its scale carry meaning. At half
            // scale a 480 wide button takes 240, so centres at -125 and 125 for w = 1000 leave 10
            // between the two.
            var point = Element(world, name, root.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, 0f), Vector2.Zero).Transform;
            point.LocalScale = new Vector3(0.5f);
            return point;
        }
        var crowdPoint = FinalPoint("Crowd Upgrade Point", -w * 0.125f);
        var unitsPoint = FinalPoint("Unit Upgrade Point", w * 0.125f);
        var slide = root.AddComponent<UIMoveTween>(m =>
        {
            m._startBias = new Vector3(0f, u.YBias, 0f);
            m.duration = 0.4f;
        });
        return root.AddComponent<UpgradesPanel>(p =>
        {
            p._buttonCrowdUpgrades = crowd;
            p._buttonUnitUpgrade = units;
            p._crowdUpgradePoint = crowdPoint;
            p._unitsUpgradePoint = unitsPoint;
            p._uIMoveTween = slide;
        });
    }
}

/// <summary>The finish panel: shade, place, title, one row per participant and the continue button.</summary>
public static class FinishBuilder
{
    public static FinishPanel Build(World world, Transform parent, InterfaceData ui, GameplayPanel gameplay, int participants)
    {
        var f = ui.Finish;
        var c = ui.Colors;
        var root = Stretched(world, "Finish", parent);
        var shade = Picture(root, Sprites.Square, c.Shade, catchesPointer: true);
        var head = Element(world, "Head", root.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(0f, -330f), new Vector2(900f, 420f));
        // Starts at zero scale and pairs with _startHidden on the bounce below, so the head is not
        // seen until that tween plays.
        head.Transform.LocalScale = Vector3.Zero;
        var pictureObject = Element(world, "Place Picture", head.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(220f, 220f));
        var picture = Picture(pictureObject, GameSprites.Crown, Vector4.One);
        var placeObject = Element(world, "Place", pictureObject.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -20f), new Vector2(220f, 90f));
        var place = Text(placeObject, c, "", 64f);
        var titleObject = Element(world, "Title", head.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1000f, 150f));
        var title = Text(titleObject, c, "", 120f);
        var bounce = head.AddComponent<BounceTween>(b => b._startHidden = true);

        // Pinned by its top edge, 620 below the top of the screen. Its height allows for ten rows
        // whatever the number of participants.
        var rowsRoot = Element(world, "Rows", root.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -620f), new Vector2(820f, f.RowHeight * 10f));
        // At least one row is made, even for a participant count of zero or less.
        var rows = new LeaderboardRaw[Math.Max(1, participants)];
        // A row is 86% of RowHeight tall, so with a RowHeight of 100 it takes 86 and leaves 14 as
        // spacing.
        for (int i = 0; i < rows.Length; i++)
            rows[i] = LeaderboardBuilder.Row(world, rowsRoot.Transform, i, withPlace: false, ui, new Vector2(820f, f.RowHeight * 0.86f), f.RowHeight);

        var box = new UiBox { Anchor = new Vector2(0.5f, 0f), Position = new Vector2(0f, 260f), Size = new Vector2(620f, 200f) };
        var button = UiParts.Button(world, "Continue Button", root.Transform, box, c, c.Continue, f.Continue, 90f);
        button.Object.AddComponent<ContinueButton>();
        // The bias is vertical only and comes from the settings, and FinishPanel receives the
        // tween, so it decides when the button slides.
        var slide = button.Object.AddComponent<UIMoveTween>(m =>
        {
            m._startBias = new Vector3(0f, f.ContinueBias, 0f);
            m.duration = 0.5f;
        });
        var panel = root.AddComponent<FinishPanel>(p =>
        {
            p._leaderboardRaws = rows;
            p._showLeaderboadDelay = f.ShowLeaderboardDelay;
            p._showRawsDelay = f.ShowRowsDelay;
            p._image = shade;
            p._continueButtonTween = slide;
            p._continueButton = button;
            p._gameplayPanel = gameplay;
            p._finishTextBounce = bounce;
            p._title = title;
            p._place = place;
            p._finishImage = picture;
            p._playerRaw = Sprites.Panel;
            p._rawSprite = Sprites.Rounded;
            p._texts = f;
        });
        return panel;
    }
}

/// <summary>The bonus clocks under the leaderboard and the off-screen arrows' panel with its arrow maker.</summary>
public static class IndicatorsBuilder
{
    public static void Build(World world, Transform parent, InterfaceData ui)
    {
        var c = ui.Colors;
        // Hung from the top left corner. The timers are 120 wide and start at 0 and 140, so they
        // end at 260, inside the width of 300.
        var root = Element(world, "Bonuses Panel", parent, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -470f), new Vector2(300f, 130f));
        BonusTimer Timer(string name, int kind, string icon, float x)
        {
            var obj = Element(world, name, root.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(120f));
            Picture(obj, Sprites.Circle, c.Shade);
            var clock = Stretched(world, "Clock", obj.Transform);
            var face = Picture(clock, Sprites.Ring, c.Gold);
            // A radial fill lets the ring be drawn as a partial arc, like a clock face; BonusTimer
            // receives it as _image.
            face.Fill = ImageFill.Radial360;
            var iconObject = Stretched(world, "Icon", obj.Transform);
            // Shrinks the icon to 120 - 44 = 76 units, so it stays inside the ring.
            iconObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-44f);
            Picture(iconObject, icon, Vector4.One);
            var bounce = obj.AddComponent<BounceTween>(b => b._startHidden = true);
            return obj.AddComponent<BonusTimer>(t =>
            {
                t._bonusType = kind;
                t._image = face;
                t._bounceTween = bounce;
            });
        }
        var speedUp = Timer("Speed-up Timer", BonusTimer.SpeedUp, GameSprites.Lightning, 0f);
        var rage = Timer("Rage Timer", BonusTimer.Rage, GameSprites.Flame, 140f);
        // The panel's right edge lies at 30 + 300 = 330, so a shift of -400 puts it at -70, wholly
        // past the left edge. No duration is given, so the tween's own default applies.
        var slide = root.AddComponent<UIMoveTween>(m => m._startBias = new Vector3(-400f, 0f, 0f));
        root.AddComponent<BonusesPanel>(p =>
        {
            p._uIMoveTween = slide;
            p._timers = [speedUp, rage];
        });

        // Below the board and the counters, so an arrow never hides under them.
        var panel = Stretched(world, "Arrow Panel", parent);
        // Lowers only the top edge of the stretched panel: an ArrowsTop of 500 keeps the upper 500
        // units free of arrows.
        panel.GetComponent<RectTransform>()!.OffsetMax = new Vector2(0f, -ui.Counters.ArrowsTop);
        panel.AddComponent<ArrowPanel>();
        // A factory and not a finished object: each call builds a new arrow in the world it is
        // given, under this panel.
        panel.AddComponent<ArrowController>(a => a._arrowPrfab = w => Arrow(w, panel.Transform, c));
    }

    /// <summary>One arrow: a chip of the crowd's colour with its points, and the pointer that turns round it.</summary>
    private static ToCrowdArrow Arrow(World world, Transform parent, UiColors c)
    {
        var root = Element(world, "Crowd Arrow", parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(150f));
        // Only this element turns. The chip and its number hang from the root, so the points stay
        // upright while the head circles them.
        var turn = Stretched(world, "Turn", root.Transform);
        // The head's tip is 75 + 10 = 85 from the centre and its base 35, so 17 of its 50 units
        // lie within the chip's radius of 52 and the two look joined.
        var head = Element(world, "Head", turn.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(70f, 50f));
        Picture(head, Sprites.Triangle, c.Text);
        var chipObject = Element(world, "Chip", root.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(104f));
        var chip = Picture(chipObject, Sprites.Circle, Vector4.One);
        var label = Stretched(world, "Points", chipObject.Transform);
        var text = Text(label, c, "", 46f);
        return root.AddComponent<ToCrowdArrow>(a =>
        {
            a._rotateTransform = turn.Transform;
            a._pointsText = text;
            a._chip = chip;
        });
    }
}

/// <summary>The tutorial level's script, its caption, the pointers at the two upgrade buttons and the fingers on them.</summary>
public static class TutorialBuilder
{
    /// <summary>
    /// The moving caption alone, for the levels past the tutorial, where it tells the first-pickup tips of bonuses.
    /// </summary>
    public static MoveTutorialLabelTween Caption(World world, Transform parent, InterfaceData ui)
    {
        var t = ui.Tutorial;
        var c = ui.Colors;
        var caption = Box(world, "Caption", parent, t.CaptionBox);
        var pill = Picture(caption, Sprites.Pill, c.Caption);
        var captionText = Stretched(world, "Text", caption.Transform);
        var text = Text(captionText, c, "", t.CaptionBox.Size.Y * 0.45f);
        return caption.AddComponent<MoveTutorialLabelTween>(m =>
        {
            m._xBias = t.CaptionBias;
            m._text = text;
            m._pill = pill;
            m._duration = t.CaptionDuration;
        });
    }

    public static TutorialController Build(World world, Transform parent, InterfaceData ui)
    {
        var t = ui.Tutorial;
        var c = ui.Colors;
        var root = Stretched(world, "Tutorial", parent);
        Caption(world, root.Transform, ui);
        var panel = ui.Upgrades.Panel;
        // The middle of the upgrades panel, counted from the bottom of the screen: a position of
        // 40 and a height of 240 give 160. This holds for a panel anchored and pivoted at its
        // bottom edge.
        float buttonY = panel.Position.Y + panel.Size.Y * 0.5f;
        // Must match the quarter-width offset used by UpgradesBuilder, where the crowd button is
        // on the left and the unit button on the right. The panel's own X is not added, so it has
        // to be centred.
        float buttonX = panel.Size.X * 0.25f;
        LocalBiasTween Pointer(string name, float x)
        {
            // Sits 90 above the panel's top edge. With the top at 280 the centre is at 370, and
            // half of the 130 height leaves 25 clear.
            var obj = Element(world, name, root.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(x, buttonY + panel.Size.Y * 0.5f + 90f), new Vector2(110f, 130f));
            obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
            Picture(obj, Sprites.Arrow, c.Gold);
            return obj.AddComponent<LocalBiasTween>(m =>
            {
                m._startBias = new Vector3(0f, 400f, 0f);
                m._deactivateOnHide = true;
                m.duration = 0.4f;
            });
        }
        SceneObject Finger(string name, float x)
        {
            var obj = Element(world, name, root.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(x + 60f, buttonY - 40f), new Vector2(130f));
            Picture(obj, GameSprites.Hand, Vector4.One);
            // An empty target 20 to the left of the finger and 30 above it. It is a sibling
            // because a child would move along with the finger and never be reached.
            var far = Element(world, name + " Press", root.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(x + 40f, buttonY - 10f), Vector2.Zero);
            obj.AddComponent<PingPongMoveTween>(p =>
            {
                p._targetPoint = far.Transform;
                p._duration = 0.8f;
            });
            // Fingers start switched off; TutorialController holds them and can turn them on when
            // a step calls for one.
            obj.SetActive(false);
            return obj;
        }
        var tierTween = Pointer("Tier Pointer", buttonX);
        var crowdTween = Pointer("Crowd Pointer", -buttonX);
        var tierFinger = Finger("Tier Finger", buttonX);
        var crowdFinger = Finger("Crowd Finger", -buttonX);
        return root.AddComponent<TutorialController>(tc =>
        {
            tc._startCoinsCount = t.StartCoins;
            tc._tierTween = tierTween;
            tc._crowdTween = crowdTween;
            tc._tierFinger = tierFinger;
            tc._crowdFinger = crowdFinger;
            tc._texts = t;
        });
    }
}
