/*
 * Checks the debug overlay that F3 switches on and off, with one label over each bot and a text
 * that lists them all. Both tests start a real level through LevelFixture and let it run before
 * looking. The first reads the overlay through its labels and text, the second asks Describe
 * directly about a single bot, without showing the overlay.
 */
using Throng.Engine.Interface;
using Throng.Game.Tests.Levels;

namespace Throng.Game.Tests.Bots;

public sealed class BotDebugOverlayTests
{
    [Fact]
    public void F3_shows_over_each_bot_what_it_does_and_its_active_nodes_and_F3_again_hides_it()
    {
        using var level = new LevelFixture();
        level.PressStart();
        level.Game.Host.StepSeconds(1f);
        level.Pointer.Click(level.ScreenCenter);
        level.Game.Host.StepSeconds(1f);
        var overlay = BotDebugOverlay.Instance!;
        Assert.False(overlay.IsShown);
        Assert.Empty(DebugLabels(level));

        // The key press is only queued; it takes effect while the next frames are stepped.
        level.Game.World.Input.QueueKeyPress(BotDebugOverlay.ToggleKey);
        level.Game.Host.Step(2);

        var bots = level.Bots.ToList();
        var labels = DebugLabels(level);
        Assert.True(overlay.IsShown);
        Assert.Equal(bots.Count, labels.Count);
        foreach (var bot in bots)
        {
            // The simple arena has no coins: the bots wait for one, their search and walker active.
            Assert.Contains(bot.Name + ": waiting Any State, Coin Search, Walk", overlay.Text);
            var label = labels.Single(l => l.Object.Name == "Bot Debug " + bot.Name);
            Assert.StartsWith("waiting\n", label.Text);
            Assert.Contains("Any State", label.Text);
            Assert.Contains("Coin Search", label.Text);
            Assert.Contains("Walk", label.Text);
            // Keeps the label more than 2 units above the king.
            Assert.True(label.Transform.Position.Y > bot.King.Transform.Position.Y + 2f);
        }

        level.Game.World.Input.QueueKeyPress(BotDebugOverlay.ToggleKey);
        level.Game.Host.Step(2);

        Assert.False(overlay.IsShown);
        // Hiding also clears the text, so no old state can be read from a hidden overlay.
        Assert.Equal("", overlay.Text);
        Assert.Empty(DebugLabels(level));
    }

    [Fact]
    public void A_bot_that_is_out_reads_out_with_no_walking_node()
    {
        using var level = new LevelFixture();
        level.PressStart();
        level.Game.Host.StepSeconds(1f);
        level.Pointer.Click(level.ScreenCenter);
        level.Game.Host.StepSeconds(1f);
        var bot = level.Bots.First();

        // Copied, because units that die leave the crowd's list while the loop runs. The damage is
        // high enough to kill each with one hit.
        foreach (var unit in bot.Crowd.CrowdUnits.ToList())
            unit.GetDamage(1000);
        level.Game.Host.StepSeconds(0.5f);

        string text = BotDebugOverlay.Describe(bot);
        Assert.StartsWith("out\n", text);
        Assert.DoesNotContain("Walk", text);
        Assert.DoesNotContain("Coin Search", text);
    }

    /// <summary>The overlay's own labels (each crowd also carries its points label).</summary>
    private static List<WorldLabel> DebugLabels(LevelFixture level) =>
        [.. level.Game.World.FindObjectsOfType<WorldLabel>().Where(l => l.Object.Name.StartsWith("Bot Debug ", StringComparison.Ordinal))];
}
