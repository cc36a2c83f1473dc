using System.Numerics;

namespace Throng.Game.Tests.Ui;

/// <summary>The tutorial script on the real first level: hidden bots, the 200-coin step, the two upgrades, the fight.</summary>
public sealed class TutorialControllerTests
{
    private static readonly Lazy<GameData> SharedData = new(TestGame.LoadData);

    private static TestGame Started()
    {
        var game = new TestGame(GameScenes.Build(SharedData.Value, 1), seed: 2);
        var host = game.Host;
        host.LoadScene(0);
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
        Assert.Equal(SharedData.Value.Crowd.Player.StartCoinsCount + SharedData.Value.Interface.Tutorial.StartCoins, Gamer.CoinsCount);
        Assert.NotEmpty(tutorial.Enemies);
        Assert.All(tutorial.Enemies, e => Assert.False(e.Crowd.Object.ActiveInHierarchy));
        Assert.False(Gamer.PlayerBase!.UnitBuyer!.AllowedToBuyUnits);
        Assert.False(Leaderboard.Instace!.IsShown);
        Assert.Equal(SharedData.Value.Interface.Tutorial.CollectCoins, MoveTutorialLabelTween.Instance!.Text);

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
        game.Host.StepSeconds(0.5f);
        var crowd = Gamer.Crowd;
        int units = crowd.UnitsCount;

        Gamer.Shop.BuyCrowdUpgrade();

        Assert.True(released);
        Assert.True(tutorial.EnemiesActive);
        Assert.All(tutorial.Enemies, e => Assert.True(e.Crowd.Object.ActiveInHierarchy));
        Assert.Equal(Math.Min(units + TutorialController.FightUnits, crowd.Capacity), crowd.UnitsCount);
        Assert.False(InputPanel.Instance!.IsStopped);
        Assert.True(Leaderboard.Instace!.IsShown);
        game.Host.StepSeconds(2.5f);
        // The upgrades step's pending caption and pointer never come: the fight's caption shows.
        Assert.Equal(SharedData.Value.Interface.Tutorial.Fight, MoveTutorialLabelTween.Instance!.Text);
        Assert.False(game.Host.FindObject("Tier Pointer").ActiveSelf);
        game.Host.Step(2);
        Assert.Equal(tutorial.Enemies.Count, game.Host.FindObject("Arrow Panel").GetComponent<ArrowController>()!.Arrows.Count);

        var finger = game.Host.FindObject("Crowd Finger");
        Assert.False(finger.ActiveSelf);
        Gamer.AddCoins(1_000);
        Gamer.Shop.BuyUpgradeUnitTier();
        game.Host.StepSeconds(0.5f);
        // The late tier purchase still runs its step: the crowd pointer slides in (its finger stays away,
        // the capacity being bought already).
        Assert.True(game.Host.FindObject("Crowd Pointer").ActiveSelf);
        Assert.False(game.Host.FindObject("Tier Finger").ActiveSelf);
    }
}
