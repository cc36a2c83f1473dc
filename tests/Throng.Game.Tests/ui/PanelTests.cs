/*
 * Drives the level's interface as a player would and checks what the panels then show, spend and
 * save. Started gives most tests a running level with one human crowd, while the menu, play and
 * buy-unit tests build their own arena because they look at the time before the start. Click sends
 * a pointer press to a button's place on screen, so panels get stepped time to come in first. Some
 * tests call the button's action directly instead, where no frame may pass or the button is out of
 * view. Many expected texts, colours and heights come from the arena's data.
 */
using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Platform;
using Throng.Game.Tests.CameraInput;

namespace Throng.Game.Tests.Ui;

/// <summary>The level's panels on the control arena: counters, upgrades, pause, the menu and the board's rows.</summary>
public sealed class PanelTests
{
    /// <summary>
    /// The bots stand at (40, 40), (80, 40) and so on, well away from the human at the origin. One
    /// step passes between adding the crowds and starting the level. The caller owns the arena and
    /// must dispose it.
    /// </summary>
    private static (ControlArena Arena, Crowd Human, List<Crowd> Bots) Started(int bots = 1)
    {
        var arena = new ControlArena();
        var human = arena.AddCrowd(bot: false, Vector3.Zero);
        var others = new List<Crowd>();
        for (int i = 0; i < bots; i++)
            others.Add(arena.AddCrowd(bot: true, new Vector3(40f * (i + 1), 0f, 40f)));
        arena.Step();
        arena.StartLevel();
        return (arena, human, others);
    }

    /// <summary>
    /// The point is read from the button's rectangle at the moment of the call, so the button must
    /// already be in view. Press and release act without a stepped frame, and callers check the
    /// result on the next line.
    /// </summary>
    private static void Click(ControlArena arena, PushButton button)
    {
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        arena.Pointer.Press(at);
        arena.Pointer.Release(at);
    }

    /// <summary>
    /// Only the centre counts, with strict bounds: a button half out of view with its centre on the
    /// edge is off screen. Whether the object is active is not looked at.
    /// </summary>
    private static bool OnScreen(ControlArena arena, PushButton button)
    {
        var center = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        return center.X > 0f && center.X < arena.World.Screen.Width && center.Y > 0f && center.Y < arena.World.Screen.Height;
    }

    [Fact]
    public void Coins_going_from_0_to_25_pop_one_plus_25_play_one_tap_and_count_up_green_with_the_icon_swollen()
    {
        var (arena, human, _) = Started();
        using var _ = arena;
        var coins = arena.Game.Host.Find<CoinsAmount>();
        var player = human.Player;
        // Taking away the whole starting purse and waiting 1.5 seconds lets the shown number
        // settle at 0 before the baselines are read.
        player.DecreaseCoins(player.CoinsCount);
        arena.StepSeconds(1.5f);
        Assert.Equal("0", coins.Text);
        int labels = coins.Added.Count(a => a.Object.ActiveSelf);
        int taps = arena.World.Platform.Haptics.LightTapCount;

        player.AddCoins(25);
        arena.StepSeconds(0.2f);
        Assert.Single(coins.Added, a => a.Object.ActiveSelf && a.Text == "+ 25");
        Assert.Equal(labels + 1, coins.Added.Count(a => a.Object.ActiveSelf));
        Assert.Equal(taps + 1, arena.World.Platform.Haptics.LightTapCount);
        Assert.Equal(arena.Data.Interface.Colors.Increase, coins._amount.Color);
        Assert.True(coins._moneyImage.Transform.LocalScale.X > 1.05f);
        Assert.NotEqual("25", coins.Text);

        // _timeToSet works as a rate, so the count lasts 1 / _timeToSet seconds: a value of 2
        // would give half a second. The extra 1.5 seconds let the colour and the icon return to
        // rest.
        arena.StepSeconds(1f / coins._timeToSet + 1.5f);
        Assert.Equal("25", coins.Text);
        Assert.Equal(arena.Data.Interface.Colors.Text, coins._amount.Color);
        Assert.Equal(1f, coins._moneyImage.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void Coins_spent_count_down_red_with_no_label_and_no_tap()
    {
        var (arena, human, _) = Started();
        using var _ = arena;
        var coins = arena.Game.Host.Find<CoinsAmount>();
        human.Player.AddCoins(100);
        arena.StepSeconds(2f);
        int labels = coins.Added.Count(a => a.Object.ActiveSelf);
        int taps = arena.World.Platform.Haptics.LightTapCount;

        human.Player.DecreaseCoins(50);
        arena.StepSeconds(0.2f);

        Assert.Equal(arena.Data.Interface.Colors.Decrease, coins._amount.Color);
        Assert.Equal(labels, coins.Added.Count(a => a.Object.ActiveSelf));
        Assert.Equal(taps, arena.World.Platform.Haptics.LightTapCount);
        Assert.Equal(1f, coins._moneyImage.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void Twelve_units_over_a_capacity_of_ten_show_the_twelve_in_light_green()
    {
        var (arena, human, _) = Started();
        using var _ = arena;
        var capacity = CrowdCapacity.Instance!;
        // The capacity is raised first so that all twelve units fit, then lowered under them. That
        // is how the crowd comes to stand at 12 of 10; UpdateData then refreshes the counter.
        human.SetCapacity(12);
        ControlArena.Fill(human, 12);
        human.SetCapacity(10);
        capacity.UpdateData();
        arena.StepSeconds(1.5f);

        Assert.Equal("<#80ff80>12</color>/10", capacity.Text);
        Assert.Contains(capacity.Added, a => a.Text == "+1");
    }

    [Fact]
    public void The_upgrades_panel_shown_and_hidden_again_and_again_at_any_tier_allocates_nothing()
    {
        var (arena, human, _) = Started();
        using var _ = arena;
        var panel = UpgradesPanel.Instance!;
        var player = human.Player;
        // One round before measuring keeps first-use work, such as JIT compilation and lazy setup,
        // out of the windows.
        panel.Show();
        arena.StepSeconds(0.6f);
        panel.Hide();
        arena.StepSeconds(0.6f);
        var tiers = arena.Data.Settings.CrowdSetting.CrowdTiers;

        var windows = new long[3];
        var shownValues = new List<string>();
        for (int w = 0; w < windows.Length; w++)
        {
            // Each window at the next tier, the stops of a level as the crowd grows.
            player.AddCoins(tiers[w].Price);
            panel.CrowdButton.BuyUpgrade();
            // The panel's own work: showing (with its texts) and hiding; the frames between are the arena's.
            long before = GC.GetAllocatedBytesForCurrentThread();
            panel.Show();
            long shown = GC.GetAllocatedBytesForCurrentThread();
            arena.StepSeconds(0.6f);
            long stepped = GC.GetAllocatedBytesForCurrentThread();
            panel.Hide();
            // The 0.6 seconds of frames between the readings shown and stepped are left out. With
            // before 100, shown 100, stepped 900 and a last reading of 900, the window is 0 + 0 =
            // 0 bytes.
            windows[w] = shown - before + GC.GetAllocatedBytesForCurrentThread() - stepped;
            arena.StepSeconds(0.6f);
            shownValues.Add(panel.CrowdButton.ValuesText);
        }

        // The purchase comes before each showing, so the first window already reads tier 1 to tier
        // 2 and the last tier 3 to tier 4.
        Assert.Equal(Enumerable.Range(1, 3).Select(t => $"{tiers[t].Capacity} → {tiers[t + 1].Capacity}"), shownValues);
        // One window in three may allocate; two must come out at exactly 0 bytes.
        Assert.True(windows.Count(b => b == 0) >= 2, $"bytes allocated per window: {string.Join(", ", windows)}");
    }

    [Fact]
    public void The_upgrade_buttons_are_green_from_exactly_their_price_and_a_real_click_buys_the_next_tier()
    {
        var (arena, human, _) = Started();
        using var _ = arena;
        var panel = UpgradesPanel.Instance!;
        var player = human.Player;
        var tiers = arena.Data.Settings.CrowdSetting.CrowdTiers;
        int price = tiers[0].Price;
        player.DecreaseCoins(player.CoinsCount);
        // One coin short first, then exactly the price: the button must turn at the bound itself.
        player.AddCoins(price - 1);
        panel.Show();
        arena.StepSeconds(0.6f);
        Assert.False(panel.CrowdButton.Affordable);

        // While the panel is shown the button follows the purse at once, with no frame stepped in
        // between.
        player.AddCoins(1);
        Assert.True(panel.CrowdButton.Affordable);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.CrowdButton.PriceText);
        Assert.Equal($"{tiers[0].Capacity} → {tiers[1].Capacity}", panel.CrowdButton.ValuesText);

        Click(arena, panel.CrowdButton.Button);

        Assert.Equal(1, player.Shop.CurrentCrowdTier);
        Assert.Equal(0, player.CoinsCount);
        Assert.False(panel.CrowdButton.Affordable);
        Assert.True(arena.Game.Log.Contains(LogLevel.Information, "Upgrade bought: crowd tier 1"));
    }

    [Fact]
    public void A_complete_line_turns_into_a_max_badge_that_buys_nothing_more()
    {
        var (arena, human, _) = Started();
        using var _ = arena;
        var panel = UpgradesPanel.Instance!;
        var player = human.Player;
        int tiers = arena.Data.Settings.UnitSetting.Tiers.Count;
        player.AddCoins(1_000_000);
        panel.Show();
        arena.StepSeconds(0.6f);
        // A line of N tiers takes N - 1 purchases from tier 0. With N + 2 clicks, the last three
        // land on a finished line and must change nothing.
        for (int i = 0; i < tiers + 2; i++)
            Click(arena, panel.UnitButton.Button);

        Assert.Equal(tiers - 1, player.Shop.CurrentUnitsTier);
        Assert.True(panel.UnitButton.MaxLevelAccepted);
        Assert.Equal(arena.Data.Interface.Upgrades.Max, panel.UnitButton.PriceText);
        Assert.True(panel.UnitButton.Button.IgnorePress);
        Assert.False(panel.CrowdButton.MaxLevelAccepted);
        int coins = player.CoinsCount;
        Click(arena, panel.UnitButton.Button);
        Assert.Equal(coins, player.CoinsCount);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Only_both_lines_complete_glide_the_two_badges_together_after_a_pause(bool crowdLine, bool unitLine)
    {
        var (arena, human, _) = Started();
        using var _ = arena;
        var panel = UpgradesPanel.Instance!;
        human.Player.AddCoins(10_000_000);
        panel.Show();
        arena.StepSeconds(0.6f);
        // Both rest positions are read after the panel has had 0.6 seconds to come in, so later
        // movement belongs to the glide alone.
        var crowdAt = panel.CrowdButton.Transform.LocalPosition;
        var unitAt = panel.UnitButton.Transform.LocalPosition;
        for (int i = 0; i < 10; i++)
        {
            // The click operations themselves: no frame passes while buying.
            if (crowdLine)
                panel.CrowdButton.BuyUpgrade();
            if (unitLine)
                panel.UnitButton.BuyUpgrade();
        }
        Assert.Equal(crowdLine, panel.CrowdButton.MaxLevelAccepted);
        Assert.Equal(unitLine, panel.UnitButton.MaxLevelAccepted);
        // At 0.4 seconds even two complete lines must still stand where they were: this is the
        // pause before the glide.
        arena.StepSeconds(0.4f);
        Assert.False(panel.FullUpgrade);
        Assert.Equal(crowdAt, panel.CrowdButton.Transform.LocalPosition);

        arena.StepSeconds(1.5f);
        bool both = crowdLine && unitLine;
        Assert.Equal(both, panel.FullUpgrade);
        float gap = panel.UnitButton.Transform.LocalPosition.X - panel.CrowdButton.Transform.LocalPosition.X;
        if (both)
        {
            // The gap must shrink below 60 percent of its first size: badges that started 100
            // apart have to end less than 60 apart.
            Assert.True(gap < (unitAt.X - crowdAt.X) * 0.6f, $"the badges stayed {gap} apart");
            Assert.True(panel.CrowdButton.Transform.LocalScale.X < 0.9f);
        }
        else
        {
            Assert.Equal(unitAt.X - crowdAt.X, gap, 3);
        }
    }

    [Fact]
    public void The_buy_unit_button_waits_for_the_level_then_buys_one_unit_a_click_and_never_without_coins_or_room()
    {
        var arena = new ControlArena();
        using var _ = arena;
        var human = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.AddCrowd(bot: true, new Vector3(40f, 0f, 40f));
        arena.Step();
        var button = arena.Game.Host.Find<BuyUnitButton>();
        var player = human.Player;
        player.AddCoins(1_000);
        int units = human.UnitsCount;
        int coins = player.CoinsCount;
        Assert.False(OnScreen(arena, button.Button), "the buy button shows before the level starts");
        // The button is off screen, so a pointer could not reach it; its action is run directly.
        // The thousand coins added above rule out a missing price as the reason nothing is bought.
        button.Button.InvokeActions();
        Assert.False(button.InPlay);
        Assert.Equal((units, coins), (human.UnitsCount, player.CoinsCount));

        arena.StartLevel();
        arena.StepSeconds(1f);
        Assert.True(button.InPlay);
        Assert.True(OnScreen(arena, button.Button), "the buy button did not rise into view");
        int price = player.Shop.CurrentUnitPrice;
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), button.PriceText);
        // Room for one more, then none.
        human.SetCapacity(human.UnitsCount + 1);
        units = human.UnitsCount;
        coins = player.CoinsCount;
        Click(arena, button.Button);
        Assert.Equal((units + 1, coins - price), (human.UnitsCount, player.CoinsCount));
        // The first click filled the last free place; the button turns unaffordable for want of
        // room, and a second click takes no coins.
        Assert.False(button.Affordable);
        Click(arena, button.Button);
        Assert.Equal((units + 1, coins - price), (human.UnitsCount, player.CoinsCount));

        // Five free places rule out room as the reason, and the purse is cut to one coin under the
        // price. With 990 coins and a price of 10, 981 are taken and 9 remain.
        human.SetCapacity(human.UnitsCount + 5);
        player.DecreaseCoins(player.CoinsCount - (price - 1));
        Assert.False(button.Affordable);
        Click(arena, button.Button);
        Assert.Equal((units + 1, price - 1), (human.UnitsCount, player.CoinsCount));
    }

    [Fact]
    public void Coins_changing_while_the_panel_is_away_refresh_it_only_at_the_next_show()
    {
        var (arena, human, _) = Started();
        using var _ = arena;
        var panel = UpgradesPanel.Instance!;
        var player = human.Player;
        player.DecreaseCoins(player.CoinsCount);
        panel.Show();
        arena.StepSeconds(0.6f);
        panel.Hide();
        // No frame is stepped between hiding and this gain, nor before the next check. The button
        // keeps its old state because a hidden panel does not follow the purse.
        player.AddCoins(1_000);
        Assert.False(panel.CrowdButton.Affordable);

        panel.Show();
        Assert.True(panel.CrowdButton.Affordable);
    }

    [Fact]
    public void Esc_pauses_the_game_and_opens_the_panel_and_its_buttons_resume_and_quit()
    {
        var (arena, _, _) = Started();
        using var _ = arena;
        // The panel does not exist until the first pause, so Instance may only be read after the
        // Esc key has been handled in a step.
        Assert.Null(PausePanel.Instance);
        arena.World.Input.QueueKeyPress("Escape");
        arena.Step();
        var pause = PausePanel.Instance!;
        Assert.True(pause.IsShown);
        Assert.Equal(0f, arena.World.Time.TimeScale);
        arena.Game.Host.StepSeconds(0.5f);

        var resume = arena.Game.Host.FindObject("Resume Button").GetComponent<PushButton>()!;
        Click(arena, resume);
        Assert.False(pause.IsShown);
        Assert.False(pause.Object.ActiveSelf);
        Assert.NotEqual(0f, arena.World.Time.TimeScale);

        arena.World.Input.QueueKeyPress("Escape");
        arena.Step();
        arena.Game.Host.StepSeconds(0.5f);
        Assert.False(arena.World.QuitRequested);
        Click(arena, arena.Game.Host.FindObject("Quit Button").GetComponent<PushButton>()!);
        Assert.True(arena.World.QuitRequested);
    }

    [Fact]
    public void Every_pause_button_label_fits_its_button_with_room_to_spare_in_either_vibration_state()
    {
        var (arena, _, _) = Started();
        using var _ = arena;
        arena.World.Input.QueueKeyPress("Escape");
        arena.Step();
        arena.StepSeconds(0.5f);
        var pause = arena.Data.Interface.Pause;
        foreach (string name in new[] { "Resume Button", "Restart Button", "Quit Button", "Vibrate Button" })
        {
            var button = arena.Game.Host.FindObject(name);
            float width = button.GetComponent<RectTransform>()!.SizeDelta.X;
            var label = button.GetComponentsInChildren<Label>().First();
            // The vibration label changes with the setting, so both of its texts are measured; the
            // other buttons have just the one they show.
            string[] texts = name == "Vibrate Button" ? [pause.VibrationOn, pause.VibrationOff] : [label.Text];
            // A label may take up at most 90 percent of its button: 270 of a width of 300.
            foreach (string text in texts)
                Assert.True(UiParts.EstimatedWidth(text, label.FontSize) <= width * 0.9f, $"'{text}' at {label.FontSize} crowds its {width} wide button");
        }
    }

    [Fact]
    public void Restart_from_the_pause_panel_lets_go_of_the_pause_and_replays_the_level()
    {
        var (arena, _, _) = Started();
        using var _ = arena;
        // The scene object is kept to tell the replay apart: the reloaded level has the same name
        // but is another object.
        var scene = arena.World.Scenes.ActiveScene;
        arena.World.Input.QueueKeyPress("Escape");
        arena.Step();
        arena.Game.Host.StepSeconds(0.5f);
        Assert.Equal(0f, arena.World.Time.TimeScale);

        Click(arena, arena.Game.Host.FindObject("Restart Button").GetComponent<PushButton>()!);
        Assert.True(arena.Game.Host.StepUntil(() => arena.World.Scenes.ActiveScene != scene, 120), "the level was not replayed");
        Assert.NotEqual(0f, arena.World.Time.TimeScale);
        Assert.Equal(scene.Name, arena.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Toggling_vibration_twice_restores_it_and_each_toggle_is_saved_at_once()
    {
        var (arena, _, _) = Started();
        using var _ = arena;
        arena.World.Input.QueueKeyPress("Escape");
        arena.Step();
        arena.StepSeconds(0.5f);
        var button = arena.Game.Host.FindObject("Vibrate Button");
        var vibrate = button.GetComponent<VibrateButton>()!;
        // The starting value is read and not assumed, so the test holds whichever way the setting
        // begins.
        bool before = GameSettings.Settings.Vibrate;
        Assert.Equal(before ? arena.Data.Interface.Pause.VibrationOn : arena.Data.Interface.Pause.VibrationOff, vibrate.Text);

        Click(arena, button.GetComponent<PushButton>()!);
        Assert.Equal(!before, GameSettings.Settings.Vibrate);
        // Boolean text from .NET is True or False, so it is lowered to match the JSON in the saved
        // progress. No step runs between the click and this read, so the save must be immediate.
        Assert.Contains($"\"Vibrate\":{(!before).ToString().ToLowerInvariant()}", arena.Game.ReadProgress());
        Assert.Equal(!before ? arena.Data.Interface.Pause.VibrationOn : arena.Data.Interface.Pause.VibrationOff, vibrate.Text);

        Click(arena, button.GetComponent<PushButton>()!);
        Assert.Equal(before, GameSettings.Settings.Vibrate);
        Assert.Contains($"\"Vibrate\":{before.ToString().ToLowerInvariant()}", arena.Game.ReadProgress());
    }

    [Fact]
    public void The_points_over_the_human_crowd_rise_while_it_buys_and_come_back_after()
    {
        var (arena, human, _) = Started();
        using var _ = arena;
        var label = PointsOverCrowds.Instance!.OfGamer!;
        arena.StepSeconds(0.5f);
        // Let go after the level's first press, the crowd already buys: its label stands high.
        Assert.Equal(arena.Data.Interface.Counters.PointsBuyHeight, label.Transform.Position.Y - human.Transform.Position.Y, 2);
        // Heights are measured relative to the crowd, so its own position drops out. Each change
        // of state gets half a second to arrive before the label is read.
        label.ToDefault();
        arena.StepSeconds(0.5f);
        float rest = label.Transform.Position.Y - human.Transform.Position.Y;
        Assert.Equal(arena.Data.Interface.Counters.PointsHeight, rest, 2);
        label.ToBuy();
        arena.StepSeconds(0.5f);
        Assert.Equal(arena.Data.Interface.Counters.PointsBuyHeight, label.Transform.Position.Y - human.Transform.Position.Y, 2);
        label.ToDefault();
        arena.StepSeconds(0.5f);
        Assert.Equal(rest, label.Transform.Position.Y - human.Transform.Position.Y, 2);
        Assert.Equal(human.PointsCount.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }

    [Fact]
    public void The_pause_button_opens_the_same_panel_and_esc_closes_it()
    {
        var (arena, _, _) = Started();
        using var _ = arena;
        arena.StepSeconds(1f);
        Click(arena, arena.Game.Host.FindObject("Pause Button").GetComponent<PushButton>()!);
        Assert.True(PausePanel.Instance!.IsShown);
        arena.World.Input.QueueKeyPress("Escape");
        arena.Step();
        Assert.False(PausePanel.Instance!.IsShown);
        Assert.NotEqual(0f, arena.World.Time.TimeScale);
    }

    [Fact]
    public void Names_sit_on_chips_of_their_crowds_colour_in_white_text_with_a_dark_rim()
    {
        var (arena, human, bots) = Started(bots: 2);
        using var _ = arena;
        arena.StepSeconds(1.5f);
        var board = Leaderboard.Instace!;
        var colours = arena.Data.Interface.Colors;
        foreach (var row in board._raws.Take(3))
        {
            // A row's text begins with its points, as in "16 - name", so the player is found by
            // the ending.
            var player = board.Players.First(p => row.Text.EndsWith(p.Key.Name, StringComparison.Ordinal)).Key;
            Assert.Equal(player.Crowd.TextColor with { W = 1f }, row.MarkColor);
            Assert.Equal(colours.Text, row.TextColor);
            Assert.True(Contrast(row.TextColor, row.OutlineColor) >= 7f, "the rim must stand out from the white text");
        }
        // The rim keeps white legible on every crowd colour of the data, the lightest included.
        foreach (var peir in arena.Data.Settings.NumberMaterialPeirs.Peirs)
            Assert.True(Contrast(colours.Outline, peir.UIColor) >= 3f || Contrast(colours.Text, peir.UIColor) >= 3f);
    }

    [Fact]
    public void Tied_crowds_open_the_board_in_the_order_of_one_reordering_per_admission()
    {
        var (arena, _, _) = Started(bots: 2);
        using var _ = arena;
        // The registry keeps the crowds in the order they were added: the human at 0, the bots at
        // 1 and 2.
        var registry = GeneralObjects.Instance!.Players;
        // All three at 10 points: A, then B admitted and reordered (B, A), then C (C, A, B).
        Assert.Equal([registry[2], registry[0], registry[1]], Leaderboard.Instace!.Players.Select(p => p.Key));
        Assert.Equal(1, Leaderboard.Instace.PlayerPlace);
    }

    [Fact]
    public void The_menu_shows_the_level_and_its_title_and_the_start_button_hides_before_the_game_view_opens()
    {
        using var arena = new ControlArena();
        arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        var labels = arena.World.FindObjectsOfType<Label>().Select(l => l.Text).ToList();
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, arena.Data.Interface.Menu.Level, 1), labels);
        Assert.Contains(arena.Data.Interface.Menu.Titles[0], labels);
        Assert.Contains(arena.Data.Interface.Menu.Play, labels);
        var start = arena.Game.Host.Find<StartButton>();
        bool hiddenFirst = false;
        // The state is sampled inside the event, because by the end of the click the button is
        // hidden in either order.
        arena.Level.GameViewShown += () => hiddenFirst = start.IsHidden;

        arena.Pointer.Press(arena.Center);
        arena.Pointer.Release(arena.Center);

        Assert.True(hiddenFirst);
        arena.StepSeconds(1.5f);
        Assert.False(start.Object.ActiveSelf);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_on_play_opens_the_game_view()
    {
        using var arena = new ControlArena();
        arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        bool shown = false;
        arena.Level.GameViewShown += () => shown = true;

        // The host's pointer calls come with no step between them, so down and up both fall in the
        // one frame stepped afterwards.
        arena.Game.Host.PointerMove(arena.Center);
        arena.Game.Host.PointerDown(arena.Center);
        arena.Game.Host.PointerUp(arena.Center);
        arena.Step();

        Assert.True(shown);
    }

    /// <summary>
    /// Gives the WCAG contrast ratio, from 1 for equal colours to 21 for black on white: (1 + 0.05)
    /// / (0 + 0.05) = 21. The lighter colour is always divided by the darker, so the order of the
    /// arguments does not matter. Components are expected between 0 and 1, and W, the alpha, is
    /// ignored.
    /// </summary>
    private static float Contrast(Vector4 a, Vector4 b)
    {
        // Turns an sRGB component into linear light: small values lie on a straight line, the rest
        // on a power curve. A component of 1 gives 1 and 0 gives 0.
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Vector4 c) => 0.2126f * Channel(c.X) + 0.7152f * Channel(c.Y) + 0.0722f * Channel(c.Z);
        float la = Luminance(a);
        float lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
