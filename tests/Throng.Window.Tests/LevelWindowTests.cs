namespace Throng.Window.Tests;

/// <summary>
/// Plays the start of a real level in the game's window with real pointer events (or keys): the press that opens the
/// game view, the press that starts the level and a drag up the screen, then reads from two screenshots that
/// the crowd walked (the camera follows the king, so the ground slides down the screen beneath it).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LevelWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private readonly GameFolder _game = new("throng-level-window-", "data");

    private string Folder => _game.Path;

    public void Dispose() => _game.Dispose();

    [WindowFact(needsPointer: true)]
    public void Pressing_and_dragging_with_the_real_pointer_leads_the_crowd_up_the_screen()
    {
        string path = Path.Combine(Folder, "level.png");
        // Level 2: open ground lies ahead of this base (the tutorial arena has a block right ahead of each).
        using var game = GameProcess.Start("--level", "2", "--seed", "3", "--screenshot", path);
        game.WaitForLine("Window ready", Limit);
        game.WaitForLine("Screen has", Limit);
        string window = WindowDriver.Window(game, Limit);
        int centerX = Width / 2;
        int centerY = Height / 2;

        // A screenshot takes a frame of the game, so the window sees the pointer arrive, the press and the
        // release in frames of their own (a press and release within one frame would be no click at all).
        Xdotool(game, "mousemove", "--window", window, $"{centerX}", $"{centerY}");
        Shot(game, path);
        Xdotool(game, "mousedown", "1");
        Shot(game, path);
        Xdotool(game, "mouseup", "1");
        game.WaitForLine("Game view shown", Limit);
        game.WaitForLine("Camera in the Default view", Limit);

        Xdotool(game, "mousedown", "1");
        game.WaitForLine("Level Started", Limit);
        var before = Shot(game, path);
        // Held still, the crowd stands: the ground does not slide.
        Assert.Equal(0, GroundShift(before, Shot(game, path)));

        // Up the screen, far past the dead zone, and held there.
        for (int step = 1; step <= 5; step++)
            Xdotool(game, "mousemove", "--window", window, $"{centerX}", $"{centerY - step * 30}");
        int shift = 0;
        for (int attempt = 0; attempt < 30 && shift < MinimumShift; attempt++)
            shift = GroundShift(before, Shot(game, path));
        Xdotool(game, "mouseup", "1");
        Assert.True(shift >= MinimumShift, $"the ground slid only {shift} px down the screen\n{game.Transcript}");
    }

    [WindowFact(needsPointer: true)]
    public void Holding_w_on_the_real_keyboard_leads_the_crowd_up_the_screen_and_letting_go_stands()
    {
        string path = Path.Combine(Folder, "keys.png");
        using var game = GameProcess.Start("--level", "2", "--seed", "3", "--screenshot", path);
        game.WaitForLine("Window ready", Limit);
        game.WaitForLine("Screen has", Limit);
        string window = WindowDriver.Window(game, Limit);

        // The menu still needs its press; from then on only the keyboard plays.
        Xdotool(game, "mousemove", "--window", window, $"{Width / 2}", $"{Height / 2}");
        Shot(game, path);
        Xdotool(game, "mousedown", "1");
        Shot(game, path);
        Xdotool(game, "mouseup", "1");
        game.WaitForLine("Game view shown", Limit);
        game.WaitForLine("Camera in the Default view", Limit);
        Xdotool(game, "windowfocus", "--sync", window);

        var before = Shot(game, path);
        Xdotool(game, "keydown", "w");
        game.WaitForLine("Level Started", Limit);
        int shift = 0;
        for (int attempt = 0; attempt < 30 && shift < MinimumShift; attempt++)
            shift = GroundShift(before, Shot(game, path));
        Xdotool(game, "keyup", "w");
        Assert.True(shift >= MinimumShift, $"the ground slid only {shift} px down the screen\n{game.Transcript}");

        // Let go, the crowd stands: two pictures a moment apart show the same ground.
        var standing = Shot(game, path);
        Shot(game, path);
        Assert.Equal(0, GroundShift(standing, Shot(game, path)));
    }

    /// <summary>How far the ground must slide, in pixels, to count as the crowd having walked.</summary>
    private const int MinimumShift = 40;

    private static Screenshot Shot(GameProcess game, string path) => WindowDriver.Shot(game, path, Limit);

    /// <summary>
    /// The downward shift (pixels) that best lays the ground beside the crowd in <paramref name="after"/> over
    /// <paramref name="before"/>, or 0 when no shift matches clearly better than none.
    /// </summary>
    private static int GroundShift(Screenshot before, Screenshot after)
    {
        // Beside the crowd (which stays in the middle) and below the leaderboard and above the buying display.
        const int Top = 430;
        const int Bottom = 40 + 360;
        var columns = new[] { (From: 20, To: 150), (From: 390, To: 520) };
        double Error(int shift)
        {
            double sum = 0;
            int count = 0;
            for (int y = Bottom; y <= Height - Top; y += 2)
            {
                foreach (var (from, to) in columns)
                {
                    for (int x = from; x <= to; x += 2)
                    {
                        var a = before.At(x, y);
                        var b = after.At(x, y - shift);
                        sum += MathF.Abs(a.X - b.X) + MathF.Abs(a.Y - b.Y) + MathF.Abs(a.Z - b.Z);
                        count++;
                    }
                }
            }
            return sum / count;
        }
        double still = Error(0);
        int best = 0;
        double bestError = still;
        for (int shift = 4; shift <= 300; shift += 2)
        {
            double error = Error(shift);
            if (error < bestError)
            {
                bestError = error;
                best = shift;
            }
        }
        return bestError < still * 0.6 ? best : 0;
    }

    private static string Xdotool(GameProcess game, params string[] arguments) => WindowDriver.Xdotool(game, Limit, arguments);
}
