using System.Numerics;
using Throng.Game.Tests.Levels;

namespace Throng.Game.Tests.Autoplay;

public sealed class AutopilotBonusTests
{
    [Theory]
    [InlineData(30f)]
    [InlineData(-30f)]
    public void The_pilot_walks_over_to_a_bonus_standing_near_its_crowd_and_takes_it(float turn)
    {
        var data = LevelFixture.WithCrowds(TestGame.LoadData(), botSpeed: 0.01f);
        using var game = new TestGame(LevelFixture.SimpleArenaScenes(data, 1), seed: 5);
        game.Host.LoadScene(0);
        var pilot = new Autopilot(game.World);
        bool Until(Func<bool> condition, int frames)
        {
            for (int i = 0; i < frames && !condition(); i++)
            {
                pilot.BeforeFrame();
                game.Host.Step();
            }
            return condition();
        }
        Assert.True(Until(() => LevelController.Instance != null && BonusController.Instance?.Bonuses.Count > 0, 600), "the game view did not open");
        var controller = BonusController.Instance!;
        // The simple arena has no bonus points: every pickup waits, hidden, until one is laid.
        Assert.Equal(controller.Bonuses.Count, controller.Waiting.Count);
        var gamer = GeneralObjects.Instance!.Gamer!;
        Assert.True(Until(() => gamer.Crowd.UnitsCount > 0, 600), "the level did not start");
        var point = BonusTemplates.Point(game.World, Vector3.Zero);
        controller.SetFree(point);
        Assert.True(Until(() => point.IsBusy && point.Bonus!.IsShown && point.Bonus is not AdditionalUnitsBonus { IsSpawned: false }, 300), "no pickup stood up on the new point");
        // Once it stands, it is carried close by the crowd (a little nearer than the pilot's "whatever its
        // way" reach), turned from the way to the arena's middle so that it stays inside the walls.
        var inwards = Vector3.Normalize(-gamer.Transform.Position with { Y = 0f });
        var offset = Vector3.Transform(inwards, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f)) * (BonusChase.BonusNear - 0.5f);
        point.Transform.Position = gamer.Transform.Position + offset;
        var pickup = point.Bonus!;
        Assert.True(Until(() => gamer.Stats.BonusesTaken > 0, 60 * 20),
            $"the pilot did not take the {pickup.BonusType} at {pickup.Position} (collectable {pickup.IsCollectable}); its crowd is at {gamer.Transform.Position}");
        Assert.Equal(0, GeneralObjects.Instance!.Players.Where(p => !p.IsGamer).Sum(p => p.Stats.BonusesTaken));
    }
}
