/*
 * Runs the real game window on the showcase scene and compares its screenshots with positions
 * computed by a headless run of the same scene. One test samples a single picture at projected
 * world points and interface rectangles; the other clicks the button through xdotool and compares
 * its colour before and after. Both take coordinates from Twin, which must have the window's size
 * for pixels to line up. Screen positions count up from the bottom-left, while the real pointer is
 * placed from the top-left. The collection at the end keeps these tests from running beside others
 * on the display.
 */
using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Platform;
using Throng.Showcase;
using Camera = Throng.Engine.Rendering.Camera;

namespace Throng.Window.Tests;

/// <summary>
/// Starts the game's window on the showcase, reads its screenshots and clicks it with real pointer events.
/// Where things should be on screen comes from the same scene run headless: the engine's own camera and
/// canvas maths say which pixel each thing must land on.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShowcaseWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets its own folder and cannot
    /// read a picture left by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "throng-window-" + Guid.NewGuid().ToString("N"));

    public ShowcaseWindowTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void Screenshot_shows_the_ground_the_figures_in_their_colours_the_props_and_the_labels()
    {
        const int Frames = 3;
        string path = Path.Combine(_folder, "showcase.png");
        var (exitCode, transcript) = GameProcess.Run(Limit, "--scene", "showcase", "--frames", $"{Frames}", "--screenshot", path);
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{transcript}");
        var shot = Screenshot.Load(path);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));

        // The twin steps as many frames as the window was told to run, so anything that changes
        // with time is compared at the same moment.
        var twin = Twin(Frames);
        var camera = twin.Find<Camera>();
        Vector2 Project(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        var ground = shot.Mean(Project(ShowcaseScene.GroundProbe), 2);
        Assert.True(ground.Y > ground.X + 0.1f && ground.Y > ground.Z + 0.1f, $"ground at the probe is {ColorMatch.Describe(ground)}");

        var stone = shot.Mean(Project(new Vector3(-13f, 6.6f, 30f)), 1);
        Assert.True(stone.X > 0.45f && MathF.Abs(stone.X - stone.Z) < 0.15f && MathF.Abs(stone.Y - stone.Z) < 0.15f,
            $"the pillar's cap is {ColorMatch.Describe(stone)}");

        int checkedFigures = 0;
        var wrong = new List<string>();
        foreach (int figure in UnhiddenFigures(camera))
        {
            var (position, color) = ShowcaseScene.Figure(figure);
            var seen = shot.Mean(Project(position), 1);
            // Lighting shifts the exact shade, so the figure only has to be closer to its own
            // palette entry than to the others.
            int nearest = ColorMatch.Nearest(seen, ShowcaseScene.FigureColors);
            if (nearest != color)
                wrong.Add($"figure {figure} should be colour {color} but is {ColorMatch.Describe(seen)}");
            checkedFigures++;
        }
        // Without this floor the colour check would pass with no figures examined, for instance if
        // the filter rejected them all.
        Assert.True(checkedFigures >= 40, $"only {checkedFigures} figures were in plain view");
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));

        var label = Project(ShowcaseScene.LabelPosition);
        int white = shot.Count(label - new Vector2(90f, 30f), label + new Vector2(90f, 30f), c => c.X > 0.92f && c.Y > 0.92f && c.Z > 0.92f);
        Assert.True(white > 150, $"{white} white pixels of the world label around {label}");

        var title = Rect(twin, "Title");
        int red = shot.Count(title.Min, title.Max, c => c.X > 0.85f && c.Y < 0.4f && c.Z < 0.4f);
        int whiteTitle = shot.Count(title.Min, title.Max, c => c.X > 0.92f && c.Y > 0.92f && c.Z > 0.92f);
        Assert.True(red > 300 && whiteTitle > 300, $"title has {red} red and {whiteTitle} white pixels");

        var timer = Rect(twin, "Timer Fill");
        // The sample radius is a share of the full width: a timer 100 pixels wide is read 44.5
        // pixels from its centre, 5.5 inside its edge.
        float ring = timer.Width * 0.445f;
        var gold = ShowcaseScene.FigureColors[3];
        var east = shot.Mean(timer.Center + new Vector2(ring, 0f), 1);
        var west = shot.Mean(timer.Center - new Vector2(ring, 0f), 1);
        Assert.True(east.X > 0.85f && east.Y > 0.6f && east.Z < 0.4f, $"the filled side of the ring is {ColorMatch.Describe(east)}");
        // The opposite side must not look gold, otherwise a completely filled ring would pass the
        // check above.
        Assert.False(west.X > 0.85f && west.Y > 0.6f && west.Z < 0.4f, $"the empty side of the ring is {ColorMatch.Describe(west)} ({gold})");

        var button = ButtonFace(twin);
        Assert.True(ColorMatch.Close(shot.Mean(button, 2), ShowcaseScene.ButtonColors[0], 0.06f),
            $"button face is {ColorMatch.Describe(shot.Mean(button, 2))}");
    }

    [WindowFact(needsPointer: true)]
    public void Clicking_the_button_with_the_real_pointer_changes_its_colour()
    {
        string path = Path.Combine(_folder, "click.png");
        using var game = GameProcess.Start("--scene", "showcase", "--screenshot", path);
        game.WaitForLine("Window ready", Limit);
        string window = WindowDriver.Window(game, Limit);

        var twin = Twin(1);
        var face = ButtonFace(twin);
        int x = (int)face.X;
        // Flips the row for xdotool: with a height of 960, a face at 100 from the bottom becomes
        // 859 from the top. Screenshot.At does the same flip when reading.
        int y = Height - 1 - (int)face.Y;

        // The pointer goes onto the button before the first picture, so both pictures are taken
        // with it there and differ only by the click.
        WindowDriver.Xdotool(game, Limit, "mousemove", "--window", window, $"{x}", $"{y}");
        WindowDriver.Xdotool(game, Limit, "key", "F12");
        game.WaitForLine("Screenshot saved", Limit);
        var before = Screenshot.Load(path).Mean(face, 2);
        Assert.True(ColorMatch.Close(before, ShowcaseScene.ButtonColors[0], 0.06f), $"before the click the button is {ColorMatch.Describe(before)}");

        WindowDriver.Xdotool(game, Limit, "mousedown", "1");
        // The release is sent only after the game has logged the press, so the two cannot arrive
        // together.
        game.WaitForLine("Showcase button pressed", Limit);
        WindowDriver.Xdotool(game, Limit, "mouseup", "1");
        game.WaitForLine("Showcase button clicked: colour 1", Limit);
        // With the old picture gone, a second save that never happened makes Load throw instead of
        // passing off the first picture as the new one.
        File.Delete(path);
        WindowDriver.Xdotool(game, Limit, "key", "F12");
        game.WaitForLine("Screenshot saved", Limit);

        var after = Screenshot.Load(path).Mean(face, 2);
        Assert.True(ColorMatch.Close(after, ShowcaseScene.ButtonColors[1], 0.06f), $"after the click the button is {ColorMatch.Describe(after)}");
    }

    private static HeadlessHost Twin(int frames)
    {
        var host = new HeadlessHost(ShowcaseScene.Scenes(), 1, Width, Height);
        host.LoadScene(0);
        host.Step(frames);
        return host;
    }

    private static Rect Rect(HeadlessHost twin, string name) => twin.FindObject(name).GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>A point on the button's face to the left of its text.</summary>
    private static Vector2 ButtonFace(HeadlessHost twin)
    {
        var rect = Rect(twin, "Showcase Button");
        return new Vector2(rect.Min.X + rect.Width * 0.1f, rect.Center.Y + rect.Height * 0.1f);
    }

    /// <summary>Figures whose centre no nearer figure covers on screen (with a margin of pixels).</summary>
    private static IEnumerable<int> UnhiddenFigures(Camera camera)
    {
        // Each figure becomes a screen box: projecting its top, bottom and a point 0.4 to the side
        // makes the box shrink with distance, and 2 pixels are added on each side.
        var figures = Enumerable.Range(0, ShowcaseScene.DefaultFigures).Select(i =>
        {
            var (position, _) = ShowcaseScene.Figure(i);
            var center = camera.WorldToScreenPoint(position);
            var top = camera.WorldToScreenPoint(position + new Vector3(0f, ShowcaseScene.FigureHeight * 0.5f + 0.05f, 0f));
            var bottom = camera.WorldToScreenPoint(position - new Vector3(0f, ShowcaseScene.FigureHeight * 0.5f, 0f));
            var side = camera.WorldToScreenPoint(position + new Vector3(0.4f, 0f, 0f));
            float halfWidth = MathF.Abs(side.X - center.X) + 2f;
            return (Index: i, Center: center, Top: top.Y + 2f, Bottom: bottom.Y - 2f, HalfWidth: halfWidth);
        }).ToList();
        foreach (var figure in figures)
        {
            // Center.Z is the depth, so zero or less is not in front of the camera. The 4 pixel
            // border keeps the colour sample around the centre inside the picture.
            if (figure.Center.Z <= 0f || figure.Center.X < 4f || figure.Center.X > Width - 4f || figure.Center.Y < 4f || figure.Center.Y > Height - 4f)
                continue;
            // The half width already includes the 2 pixel margin, so this drops figures whose own
            // half width is under 3 pixels, too thin to sample reliably.
            if (figure.HalfWidth < 5f)
                continue;
            // Only a strictly nearer figure can cover this one. One with a half width of 10 rules
            // out centres less than 12 pixels to either side, provided the centre also lies within
            // its padded height.
            bool covered = figures.Any(other => other.Index != figure.Index && other.Center.Z < figure.Center.Z &&
                MathF.Abs(other.Center.X - figure.Center.X) < other.HalfWidth + 2f &&
                figure.Center.Y < other.Top + 2f && figure.Center.Y > other.Bottom - 2f);
            if (!covered && !UnderLabel(camera, figure.Center))
                yield return figure.Index;
        }
    }

    /// <summary>
    /// The label's zone is wider than the box in which its white pixels are counted, and it
    /// excludes figures whatever their depth.
    /// </summary>
    private static bool UnderLabel(Camera camera, Vector3 screen)
    {
        var label = camera.WorldToScreenPoint(ShowcaseScene.LabelPosition);
        return MathF.Abs(screen.X - label.X) < 110f && MathF.Abs(screen.Y - label.Y) < 45f;
    }
}

/// <summary>Window tests share one display: they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    /// <summary>
    /// xUnit pairs test classes with this definition by the string, so both attributes use the
    /// constant.
    /// </summary>
    public const string Name = "Window";
}
