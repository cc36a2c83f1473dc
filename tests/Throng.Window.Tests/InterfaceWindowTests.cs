using System.Numerics;
using System.Text.Json.Nodes;

namespace Throng.Window.Tests;

/// <summary>
/// The interface in the real window with real xdotool input: a quick click on PLAY, the counters and the
/// board in play, buying a tier on the upgrades panel, the pause panel, and the finish panel. Each test reads
/// a few pixels of its screenshots where the layout puts a panel. They play level 2: level 1 is the tutorial,
/// whose script keeps the bots and the board back.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class InterfaceWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private readonly GameFolder _game = new("throng-ui-window-", "progress");

    private string Folder => _game.Path;

    public void Dispose() => _game.Dispose();

    [WindowFact(needsPointer: true)]
    public void A_quick_click_on_play_starts_the_game_and_the_menu_shows_the_level()
    {
        string path = Path.Combine(Folder, "menu.png");
        using var game = GameProcess.Start("--level", "2", "--seed", "3", "--screenshot", path);
        var window = Ready(game);
        var menu = Shot(game, path, "menu.png");
        // The green PLAY button near the bottom, the white level line near the top.
        Assert.True(Green(menu.Mean(new Vector2(Width / 2 - 120, 210), 4)), "no green PLAY button\n" + game.Transcript);
        Assert.True(menu.Count(new Vector2(180, Height - 200), new Vector2(360, Height - 140), c => c.X > 0.9f && c.Y > 0.9f && c.Z > 0.9f) > 100);

        // Press and release in one go: both land within one frame of the game.
        Xdotool(game, "mousemove", "--window", window, $"{Width / 2}", $"{Height - 210}");
        Xdotool(game, "click", "1");
        game.WaitForLine("Game view shown", Limit);
    }

    [WindowFact(needsPointer: true)]
    public void In_play_the_counters_and_the_board_slide_in_and_escape_opens_the_pause_panel()
    {
        string path = Path.Combine(Folder, "play.png");
        using var game = GameProcess.Start("--level", "2", "--seed", "3", "--screenshot", path);
        var window = Ready(game);
        StartLevel(game, window);
        game.WaitForLine("Camera in the Default view", Limit);
        Xdotool(game, "mousemove", "--window", window, $"{Width / 2}", $"{Height / 2 - 60}");
        WaitFrames(game, path, 3);
        var play = Shot(game, path, "play.png");
        Xdotool(game, "mouseup", "1");
        // The coin counter's gold coin at the top right, the human player's blue chip at the top left.
        Assert.True(play.Count(new Vector2(355, Height - 160), new Vector2(405, Height - 110), Gold) > 200, "no coin counter\n" + game.Transcript);
        Assert.True(play.Count(new Vector2(30, Height - 170), new Vector2(260, Height - 30), Blue) > 500, "no board with the blue chip");

        Xdotool(game, "key", "Escape");
        game.WaitForLine("Paused", Limit);
        // The panel pops in on the real clock (the game's is stopped): give it its 0.3 s.
        WaitFrames(game, path, 12);
        var pause = Shot(game, path, "pause.png");
        Assert.True(Green(pause.Mean(new Vector2(140, Height - 397), 4)), "no RESUME button");
        // The shade darkens the game under the panel.
        Assert.True(pause.Mean(new Vector2(60, 300), 6).Y < play.Mean(new Vector2(60, 300), 6).Y * 0.8f);

        Xdotool(game, "mousemove", "--window", window, $"{Width / 2}", "397");
        Xdotool(game, "click", "1");
        game.WaitForLine("Resumed", Limit);
    }

    [WindowFact(needsPointer: true)]
    public void Standing_at_the_base_the_upgrades_panel_slides_in_and_a_real_click_buys_a_crowd_tier()
    {
        string data = CopyData(d => d["Player"]!["StartCoinsCount"] = 500);
        string path = Path.Combine(Folder, "upgrades.png");
        using var game = GameProcess.Start("--level", "2", "--seed", "3", "--data", data, "--screenshot", path);
        var window = Ready(game);
        StartLevel(game, window);
        Xdotool(game, "mouseup", "1");
        game.WaitForLine("Camera in the Default view", Limit);
        WaitFrames(game, path, 4);
        var before = Shot(game, path);
        // Both buttons green: 500 coins pay for either.
        Assert.True(Green(before.Mean(new Vector2(250, 60), 3)), "the crowd upgrade is not shown as affordable\n" + game.Transcript);

        // On a busy machine a bot may reach the base first and the fight hides the panel for a while: click
        // again (as a player would) until the purchase goes through.
        const string Bought = "Upgrade bought: crowd tier 1";
        for (int attempt = 0; attempt < 6 && !game.Transcript.Contains(Bought, StringComparison.Ordinal); attempt++)
        {
            Xdotool(game, "mousemove", "--window", window, "142", $"{Height - 72}");
            Xdotool(game, "click", "1");
            for (int frame = 0; frame < 30 && !game.Transcript.Contains(Bought, StringComparison.Ordinal); frame++)
                Shot(game, path);
        }
        game.WaitForLine(Bought, Limit);
        WaitFrames(game, path, 2);
        Shot(game, path, "upgrades.png");
    }

    [WindowFact(needsPointer: true)]
    public void The_finish_panel_lists_the_crowds_with_the_beaten_marked_and_a_continue_button()
    {
        // Bots of one unit each: the automatic pilot wins the level in well under a minute.
        string data = CopyData(d =>
        {
            d["BotCrowd"]!["FixedCrowd"] = true;
            d["BotCrowd"]!["FixedCrowdCapacity"] = 1;
        });
        string path = Path.Combine(Folder, "finish.png");
        using var game = GameProcess.Start("--level", "2", "--seed", "3", "--data", data, "--autoplay", "--screenshot", path);
        game.WaitForLine("Window ready", Limit);
        game.WaitForLine("Finish: place 1", TimeSpan.FromSeconds(240));
        // The rows come one by one, then the continue button slides in.
        WaitFrames(game, path, 60);
        var finish = Shot(game, path, "finish.png");
        Assert.True(finish.Count(new Vector2(160, 150), new Vector2(380, 210), c => c.Z > 0.8f && c.X < 0.4f) > 1000, "no blue CONTINUE button\n" + game.Transcript);
        // The crown of the first place at the top.
        Assert.True(finish.Count(new Vector2(220, Height - 160), new Vector2(320, Height - 70), Gold) > 300, "no crown");
        // Red death marks beside the beaten bots' rows.
        Assert.True(finish.Count(new Vector2(440, 400), new Vector2(475, 650), c => c.X > 0.8f && c.Y < 0.35f && c.Z < 0.35f) > 60, "no death marks");
    }

    [WindowFact(needsPointer: true)]
    public void The_automatic_pilot_plays_the_tutorial_level_to_its_end_in_the_window()
    {
        // A set number of frames steps a fixed 1/60 s, and uncapped they run as fast as the machine draws:
        // the whole tutorial, exactly as a player of this seed would see it, in well under a minute.
        string path = Path.Combine(Folder, "tutorial.png");
        using var game = GameProcess.Start("--level", "1", "--seed", "2", "--autoplay", "--uncapped", "--frames", "9000", "--screenshot", path);
        game.WaitForLine("Window ready", Limit);
        game.WaitForLine("Level Started: Level Number: 1", Limit);
        game.WaitForLine("Tutorial: the upgrades", TimeSpan.FromSeconds(150));
        game.WaitForLine("Tutorial: the bots come out", TimeSpan.FromSeconds(150));
        game.WaitForLine("Finish: place 1", TimeSpan.FromSeconds(150));
        // The finish panel of the win, taken with a real key press: the continue button slides in.
        WaitFrames(game, path, 60);
        var finish = Shot(game, path);
        Assert.True(finish.Count(new Vector2(160, 150), new Vector2(380, 210), c => c.Z > 0.8f && c.X < 0.4f) > 1000, "no blue CONTINUE button\n" + game.Transcript);
    }

    private string Ready(GameProcess game)
    {
        game.WaitForLine("Window ready", Limit);
        game.WaitForLine("Screen has", Limit);
        return WindowDriver.Window(game, Limit);
    }

    /// <summary>A click on PLAY, the camera's glide, then a press on the ground (held) that starts the level.</summary>
    private static void StartLevel(GameProcess game, string window)
    {
        Xdotool(game, "mousemove", "--window", window, $"{Width / 2}", $"{Height - 210}");
        Xdotool(game, "click", "1");
        game.WaitForLine("Game view shown", Limit);
        Xdotool(game, "mousemove", "--window", window, $"{Width / 2}", $"{Height / 2}");
        Xdotool(game, "mousedown", "1");
        game.WaitForLine("Level Started", Limit);
    }

    /// <summary>Lets the game run: each screenshot takes at least a frame, so n of them let n frames pass.</summary>
    private static void WaitFrames(GameProcess game, string path, int shots)
    {
        for (int i = 0; i < shots; i++)
            Shot(game, path);
    }

    /// <summary>A copy of the game's data folder with crowd.json changed by <paramref name="change"/>.</summary>
    private string CopyData(Action<JsonNode> change)
    {
        string target = Path.Combine(Folder, "data");
        CopyFolder(GameProcess.DataFolder, target);
        string crowd = Path.Combine(target, "crowd.json");
        var root = JsonNode.Parse(File.ReadAllText(crowd))!;
        change(root);
        File.WriteAllText(crowd, root.ToJsonString());
        return target;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        foreach (var folder in Directory.GetDirectories(from))
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    private static bool Green(Vector4 c) => c.Y > 0.6f && c.X < 0.45f && c.Z < 0.5f;

    private static bool Gold(Vector4 c) => c.X > 0.85f && c.Y > 0.6f && c.Z < 0.35f;

    private static bool Blue(Vector4 c) => c.Z > 0.85f && c.X < 0.5f;

    private static Screenshot Shot(GameProcess game, string path, string? name = null) => WindowDriver.Shot(game, path, Limit, name);

    private static string Xdotool(GameProcess game, params string[] arguments) => WindowDriver.Xdotool(game, Limit, arguments);
}
