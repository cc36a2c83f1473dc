/*
 * Plays the real first level from its start and checks the tutorial's steps, then the geometry of
 * its caption. Started loads the level and hands it over shortly after the opening clicks; the
 * tests drive it on by setting the purse, buying upgrades, holding the pointer or letting time
 * pass. Game objects are reached through static instances such as GeneralObjects and
 * TutorialController, so tests ask for them only after Started has loaded the level. Purse changes
 * are followed by a step before the result is read, while a capacity purchase is expected to act
 * within the call itself.
 */
using Throng.Engine.Interface;
using System.Numerics;

namespace Throng.Game.Tests.Ui;

/// <summary>The tutorial script on the real first level: hidden bots, the 200-coin step, the two upgrades, the fight.</summary>
public sealed class TutorialControllerTests
{
    /// <summary>
    /// Loaded on first use and shared between tests, so only the first one to run pays for reading
    /// the data.
    /// </summary>
    private static readonly Lazy<GameData> SharedData = new(TestGame.LoadData);

    /// <summary>
    /// Returns a running game that the caller must dispose. The seed is fixed, so that runs start
    /// from the same random state, and the window size is set before the load so the scene is laid
    /// out for it.
    /// </summary>
    private static TestGame Started(int width = 540, int height = 960)
    {
        var game = new TestGame(GameScenes.Build(SharedData.Value, 1), seed: 2);
        var host = game.Host;
        game.World.Screen.SetSize(width, height);
        host.LoadScene(0);
        // Waits for both the tutorial and the player, because the tests dereference both instances
        // without further checks.
        Assert.True(host.StepUntil(() => TutorialController.Instance != null && GeneralObjects.Instance?.Gamer != null, 30), "the tutorial level did not load");
        host.Step(2);
        game.Pointer.Click(PlayableLevel.StartButtonName);
        host.Step(60);
        var center = new Vector2(game.World.Screen.Width * 0.5f, game.World.Screen.Height * 0.5f);
        game.Pointer.Click(center);
        host.StepSeconds(0.5f);
        return game;
    }

    private static Player Gamer => GeneralObjects.Instance!.Gamer!;

    /// <summary>
    /// Moves the purse to an exact total through the player's own add and decrease calls, by the
    /// difference: from 195, SetCoins(205) adds 10. An equal total makes no call.
    /// </summary>
    private static void SetCoins(int coins)
    {
        var gamer = Gamer;
        if (coins > gamer.CoinsCount)
            gamer.AddCoins(coins - gamer.CoinsCount);
        else if (coins < gamer.CoinsCount)
            gamer.DecreaseCoins(gamer.CoinsCount - coins);
    }

    [Fact]
    public void The_bots_wait_hidden_and_the_upgrades_step_starts_only_on_exactly_200_coins()
    {
        using var game = Started();
        var tutorial = TutorialController.Instance!;
        // The purse holds the player's usual starting coins plus the tutorial's own grant, both
        // read from the data, so retuning either does not break the test.
        Assert.Equal(SharedData.Value.Crowd.Player.StartCoinsCount + SharedData.Value.Interface.Tutorial.StartCoins, Gamer.CoinsCount);
        Assert.NotEmpty(tutorial.Enemies);
        Assert.All(tutorial.Enemies, e => Assert.False(e.Crowd.Object.ActiveInHierarchy));
        Assert.False(Gamer.PlayerBase!.UnitBuyer!.AllowedToBuyUnits);
        Assert.False(Leaderboard.Instace!.IsShown);
        Assert.Equal(SharedData.Value.Interface.Tutorial.CollectCoins, MoveTutorialLabelTween.Instance!.Text);

        // Goes from 195 to 205 in one addition of 10. A rule of "at least 200" would start the
        // step here and fail the checks below.
        SetCoins(195);
        SetCoins(205);
        game.Host.Step();
        Assert.False(InputPanel.Instance!.IsStopped);
        Assert.False(Gamer.PlayerBase.UnitBuyer.AllowedToBuyUnits);

        SetCoins(200);
        game.Host.Step();
        Assert.True(InputPanel.Instance.IsStopped);
        Assert.True(Gamer.PlayerBase.UnitBuyer.AllowedToBuyUnits);
        Assert.Equal(SharedData.Value.Interface.Tutorial.StopMove, MoveTutorialLabelTween.Instance.Text);
        // The bots are still hidden at this step, so no arrow may point at one.
        Assert.Empty(game.Host.Find<ArrowController>().Arrows);
    }

    [Fact]
    public void Capacity_bought_first_releases_the_bots_at_once_with_five_more_units_and_the_tier_bought_late_still_shows_its_finger()
    {
        using var game = Started();
        var tutorial = TutorialController.Instance!;
        bool released = false;
        tutorial.ActivateEnemies += () => released = true;
        SetCoins(200);
        // Lets the upgrades step get under way, so that the purchase below interrupts it.
        game.Host.StepSeconds(0.5f);
        var crowd = Gamer.Crowd;
        int units = crowd.UnitsCount;

        Gamer.Shop.BuyCrowdUpgrade();

        Assert.True(released);
        Assert.True(tutorial.EnemiesActive);
        Assert.All(tutorial.Enemies, e => Assert.True(e.Crowd.Object.ActiveInHierarchy));
        // The bonus units stop at the crowd's capacity. The count was taken before the purchase
        // but Capacity is read after it, so the limit is the upgraded one: with 18 units and room
        // for 20, five more would give 20, not 23.
        Assert.Equal(Math.Min(units + TutorialController.FightUnits, crowd.Capacity), crowd.UnitsCount);
        Assert.False(InputPanel.Instance!.IsStopped);
        Assert.True(Leaderboard.Instace!.IsShown);
        // Long enough for anything the interrupted step had left waiting to appear, if it had not
        // been dropped.
        game.Host.StepSeconds(2.5f);
        // The upgrades step's pending caption and pointer never come: the fight's caption shows.
        Assert.Equal(SharedData.Value.Interface.Tutorial.Fight, MoveTutorialLabelTween.Instance!.Text);
        Assert.False(game.Host.FindObject("Tier Pointer").ActiveSelf);
        game.Host.Step(2);
        Assert.Equal(tutorial.Enemies.Count, game.Host.FindObject("Arrow Panel").GetComponent<ArrowController>()!.Arrows.Count);

        var finger = game.Host.FindObject("Crowd Finger");
        Assert.False(finger.ActiveSelf);
        // Makes sure the tier can be paid for, whatever the capacity purchase left in the purse.
        Gamer.AddCoins(1_000);
        Gamer.Shop.BuyUpgradeUnitTier();
        game.Host.StepSeconds(0.5f);
        // The late tier purchase still runs its step: the crowd pointer slides in (its finger stays away,
        // the capacity being bought already).
        Assert.True(game.Host.FindObject("Crowd Pointer").ActiveSelf);
        Assert.False(game.Host.FindObject("Tier Finger").ActiveSelf);
    }

    private static Rect CaptionRect() => MoveTutorialLabelTween.Instance!.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// True when any part of the caption lies within the screen and at least one enabled label
    /// under it has text. A caption slid outside the window counts as not drawn even while its
    /// object is active.
    /// </summary>
    private static bool CaptionDrawn(TestGame game, Rect screen)
    {
        var caption = MoveTutorialLabelTween.Instance!;
        var labels = caption.Object.GetComponentsInChildren<Label>();
        var rect = CaptionRect();
        bool onScreen = rect.Min.X < screen.Max.X && rect.Max.X > screen.Min.X && rect.Min.Y < screen.Max.Y && rect.Max.Y > screen.Min.Y;
        return onScreen && labels.Any(l => l.IsActiveAndEnabled && l.Text.Length > 0);
    }

    /// <summary>
    /// The value is the walking direction: 0 stands still, 1 drags the pointer 200 pixels up from
    /// the centre, -1 drags it 200 pixels down.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_first_caption_stays_clear_of_the_crowd_and_its_count_standing_or_walking_up_or_down(float up)
    {
        using var game = Started();
        var center = new Vector2(game.World.Screen.Width * 0.5f, game.World.Screen.Height * 0.5f);
        if (up != 0f)
        {
            // Walking, the view leans ahead: the crowd shows lower on the screen walking up, higher walking down.
            game.Pointer.Press(center);
            // The pointer is not released, so the crowd is still walking when the positions are
            // read.
            game.Pointer.MoveTo(center + new Vector2(0f, 200f * up));
            game.Host.StepSeconds(0.8f);
        }
        var caption = CaptionRect();
        var king = CameraContolller.Instance!.Camera.WorldToScreenPoint(Gamer.Crowd.King.Transform.Position);
        // The king must be in front of the camera for its projected Y to mean a place on the
        // screen.
        Assert.True(king.Z > 0f);
        Assert.True(MoveTutorialLabelTween.Instance!.IsShown);
        // The crowd stands round its king; its count floats above it.
        float below = king.Y - 50f, above = king.Y + 140f;
        // Y grows upwards, and the caption may lie wholly under or wholly over the band. With the
        // king at 400 the band is 350 to 540, so the caption must end below 350 or begin above
        // 540.
        Assert.True(caption.Max.Y < below || caption.Min.Y > above,
            $"the caption ({caption.Min.Y:0}..{caption.Max.Y:0} px up) covers the crowd and its count ({below:0}..{above:0} px up)");
    }

    /// <summary>
    /// The narrow window is joined by two wide ones, where an offset that hides the caption on the
    /// first might leave it in view.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 600)]
    [InlineData(1920, 1080)]
    public void Out_of_its_slides_the_caption_is_not_seen_on_any_window(int width, int height)
    {
        using var game = Started(width, height);
        var screen = new Rect(0f, 0f, width, height);
        Assert.True(CaptionDrawn(game, screen), "the first caption does not show");
        // Waits out both configured durations, with half a second to spare, so the caption has had
        // time to leave. The purse is left alone meanwhile, so the test does not start the
        // upgrades step itself.
        game.Host.StepSeconds(SharedData.Value.Interface.Tutorial.CollectCoinsDuration + SharedData.Value.Interface.Tutorial.CaptionDuration + 0.5f);
        Assert.False(CaptionDrawn(game, screen), $"the caption that left still shows at {CaptionRect()} on a {width} x {height} window");
        Assert.False(MoveTutorialLabelTween.Instance!.IsShown);
    }

    [Theory]
    [InlineData("Collect coins")]
    [InlineData("EXTRA UNITS! The figures join your crowd")]
    [InlineData("SPEED-UP! Your crowd runs faster for a while, so go and catch the coins")]
    public void A_caption_of_any_length_fits_its_pill(string text)
    {
        using var game = Started();
        var caption = MoveTutorialLabelTween.Instance!;
        // Replaces the caption's text directly, so its fitting is tested apart from the tutorial's
        // own wording.
        caption.Set(text, 0f);
        game.Host.Step();
        // Single also fails the test if the caption ever gains a second label, which the
        // measurements below would miss.
        var label = caption.Object.GetComponentsInChildren<Label>().Single();
        var pill = caption.GetComponent<RectTransform>()!.SizeDelta;
        string[] lines = label.Text.Split('\n');
        Assert.True(lines.Length <= 2);
        // A line break may only take the place of a space: joining the lines with spaces must give
        // the text back, with no word cut or lost.
        Assert.Equal(text, string.Join(" ", lines));
        // Height is counted as lines times font size, without line spacing: two lines at 40 need a
        // pill at least 80 high.
        Assert.True(lines.Length * label.FontSize <= pill.Y, $"{lines.Length} lines of {label.FontSize} overflow the pill's height {pill.Y}");
        foreach (string line in lines)
            Assert.True(UiParts.EstimatedWidth(line, label.FontSize) <= pill.X, $"'{line}' at {label.FontSize} is wider than the pill ({pill.X})");
        // The caption itself still reports the text as given, without the breaks put into its
        // label.
        Assert.Equal(text, caption.Text);
    }

    [Fact]
    public void The_caption_clears_the_buy_display_and_its_full_sign()
    {
        using var game = Started();
        var display = BuyProgressVisualizer.Instance!;
        game.Host.StepSeconds(1f);
        // Laid out as when both show: the ring and the sign at their full size.
        var ring = game.Host.FindObject("Ring");
        var full = game.Host.FindObject("Full");
        // The scales are set by hand and the rectangles read with no step in between, so no update
        // can change them first.
        ring.Transform.LocalScale = Vector3.One;
        full.Transform.LocalScale = Vector3.One;
        var caption = CaptionRect();
        var buyOne = game.Host.FindObject("Buy Unit Button");
        var fullRect = full.GetComponent<RectTransform>()!.ScreenRect;
        var buyRect = buyOne.GetComponent<RectTransform>()!.ScreenRect;
        // The two parts of the buy display must also be clear of each other, not only of the
        // caption.
        Assert.False(fullRect.Min.X < buyRect.Max.X && buyRect.Min.X < fullRect.Max.X && fullRect.Min.Y < buyRect.Max.Y && buyRect.Min.Y < fullRect.Max.Y,
            $"the full sign at {fullRect} covers the button that buys one unit at {buyRect}");
        foreach (var part in new[] { ring, full, buyOne })
        {
            var rect = part.GetComponent<RectTransform>()!.ScreenRect;
            bool overlap = rect.Min.X < caption.Max.X && caption.Min.X < rect.Max.X && rect.Min.Y < caption.Max.Y && caption.Min.Y < rect.Max.Y;
            Assert.False(overlap, $"the caption at {caption} covers the buy display's {part.Name} at {rect}");
        }
        Assert.Equal(SharedData.Value.Interface.Counters.Full, full.GetComponentsInChildren<Label>().Single().Text);
        Assert.NotNull(display);
    }
}
