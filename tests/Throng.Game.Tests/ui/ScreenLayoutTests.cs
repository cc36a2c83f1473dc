/*
 * Loads the real second level in windows of several shapes and checks where its interface lands,
 * in screen pixels. Playing builds the game, sets the window size, loads the scene and clicks
 * through to play. The test then reads each element's ScreenRect by object name and compares it
 * with the window and with the leaderboard rows. Below picks out the rows that belong to the
 * board, and Overlap compares two rectangles.
 */
using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Ui;

/// <summary>The play screen's layout on windows of other shapes than the portrait one it is drawn for.</summary>
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Static and lazy, because xUnit makes a new class instance for each case: the data loads
    /// once, on first use, and the cases share it.
    /// </summary>
    private static readonly Lazy<GameData> SharedData = new(TestGame.LoadData);

    /// <summary>Level 2 (no tutorial: the board shows from the start) on a window of the given size, in play.</summary>
    private static TestGame Playing(int width, int height)
    {
        var game = new TestGame(GameScenes.Build(SharedData.Value, 2), seed: 3);
        var host = game.Host;
        // Set before LoadScene, so the level is laid out for this window from its first frame.
        game.World.Screen.SetSize(width, height);
        host.LoadScene(0);
        // Waits for the start button as well as the player, since the click below needs it.
        Assert.True(host.StepUntil(() => GeneralObjects.Instance?.Gamer != null && host.World.FindObjectsOfType<StartButton>().Count > 0, 30), "the level did not load");
        host.Step(2);
        game.Pointer.Click(PlayableLevel.StartButtonName);
        host.Step(60);
        game.Pointer.Click(new Vector2(width * 0.5f, height * 0.5f));
        host.StepSeconds(1.5f);
        return game;
    }

    private static Rect ScreenRect(TestGame game, string name) =>
        game.Host.FindObject(name).GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// Walks up from the parent, so root itself does not count as below root.
    /// </summary>
    private static bool Below(Transform t, Transform root)
    {
        for (var at = t.Parent; at != null; at = at.Parent)
        {
            if (at == root)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge, one ending at x = 100 where the
    /// other starts, do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 900)]
    [InlineData(360, 960)]
    [InlineData(1000, 600)]
    public void Counters_pause_button_and_upgrades_stay_on_screen_and_the_board_clears_the_counters(int width, int height)
    {
        using var game = Playing(width, height);
        var screen = new Rect(0f, 0f, width, height);
        foreach (string name in new[] { "Coins", "Capacity", "Pause Button" })
        {
            var rect = ScreenRect(game, name);
            // Half a pixel of rounding is allowed on each side.
            Assert.True(rect.Min.X >= -0.5f && rect.Max.X <= width + 0.5f && rect.Min.Y >= -0.5f && rect.Max.Y <= height + 0.5f,
                $"{name} at {rect} runs off the {width} x {height} window");
        }
        var upgrades = ScreenRect(game, "Upgrades Panel");
        Assert.True(upgrades.Min.X >= -0.5f && upgrades.Max.X <= width + 0.5f, $"the upgrades panel at {upgrades} runs off the sides of a {width} px wide window");

        var board = game.Host.FindObject(PlayableLevel.LeaderboardName);
        var rows = game.World.FindObjectsOfType<LeaderboardRaw>().Where(r => r.Object.ActiveInHierarchy && Below(r.Transform, board.Transform)).ToList();
        // Without this, an empty list would skip the loop and the test would pass having checked
        // nothing.
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            var rect = row.GetComponent<RectTransform>()!.ScreenRect;
            // A row may be cut by the window's edge; it only has to show in part.
            Assert.True(Overlap(rect, screen), $"board row at {rect} is off screen");
            foreach (string name in new[] { "Coins", "Capacity", "Pause Button" })
                Assert.False(Overlap(rect, ScreenRect(game, name)), $"a board row at {rect} covers {name} at {ScreenRect(game, name)} on a {width} x {height} window");
        }
    }
}
