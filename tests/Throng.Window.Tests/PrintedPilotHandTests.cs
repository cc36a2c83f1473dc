using System.Globalization;
using System.Numerics;
using System.Text;
using Throng.Engine.Platform;
using Throng.Engine.Scenes;

namespace Throng.Window.Tests;

/// <summary>
/// The pilot's printed pointer (--print-pointer) on the headless host, played back by a stand-in for the window
/// that shows each printed action a few frames late, as the real pointer does through xdotool and the X server.
/// </summary>
public sealed class PrintedPilotHandTests
{
    private const int Height = 960;

    /// <summary>The tutorial the window test plays: one of the shorter ones.</summary>
    private const int Seed = TutorialWindowTests.Seed;

    [Fact]
    public void A_press_is_printed_in_window_pixels_and_the_next_one_waits_until_the_window_shows_it()
    {
        var host = new HeadlessHost();
        var lines = new Lines();
        var hand = new PrintedPilotHand(host.World, lines);

        hand.Down(new Vector2(100, 900));
        hand.Up(new Vector2(100, 900));
        Assert.Equal(["pointer move 100 60", "pointer down 100 60"], lines.Taken());
        Assert.True(hand.Busy);

        // Frames go by and the window has not shown the press yet: nothing more is printed.
        host.Step(3);
        hand.BeforeFrame();
        Assert.Empty(lines.Taken());
        Assert.True(hand.Busy);

        host.World.Input.QueuePointerMove(new Vector2(100, 900));
        host.World.Input.QueuePointerDown(new Vector2(100, 900));
        host.Step();
        hand.BeforeFrame();
        Assert.Equal(["pointer up 100 60"], lines.Taken());
        Assert.Equal((1, 0), (hand.Seen.Presses, hand.Seen.Releases));

        host.World.Input.QueuePointerUp(new Vector2(100, 900));
        host.Step();
        hand.BeforeFrame();
        Assert.False(hand.Busy);
        Assert.Equal((1, 1), (hand.Written.Presses, hand.Written.Releases));
        Assert.Equal((1, 1), (hand.Seen.Presses, hand.Seen.Releases));
    }

    [Fact]
    public void Moves_are_printed_only_when_the_wanted_position_has_moved_far_enough()
    {
        var host = new HeadlessHost();
        var lines = new Lines();
        var hand = new PrintedPilotHand(host.World, lines);

        hand.Move(new Vector2(270, 480));
        hand.Move(new Vector2(271, 481));
        hand.Move(new Vector2(270, 480 + PrintedPilotHand.MoveStep));
        // Outside the window: the pointer stops at its edge.
        hand.Move(new Vector2(-50, 2000));

        Assert.Equal(["pointer move 270 480", $"pointer move 270 {480 - (int)PrintedPilotHand.MoveStep}", "pointer move 0 0"], lines.Taken());
        Assert.False(hand.Busy);
    }

    [Fact]
    public void A_window_that_never_shows_the_press_holds_the_pilot_back_and_the_log_says_so()
    {
        using var game = new TutorialRun(Seed);
        var warnings = new List<string>();
        game.Host.World.Log.Written += entry =>
        {
            if (entry.Level == LogLevel.Warning)
                warnings.Add(entry.Message);
        };

        // The stand-in window shows nothing at all: the first press (on PLAY) never lands.
        game.Play(frames: PrintedPilotHand.LateFrames + 60, window: null);

        Assert.Equal((1, 0), (game.Hand.Written.Presses, game.Hand.Written.Releases));
        Assert.Equal(0, game.Hand.Seen.Presses);
        Assert.Single(warnings, w => w.Contains("has not shown the pilot's pointer press", StringComparison.Ordinal));
    }

    public static TheoryData<int, int> Lateness => new()
    {
        // fewest and most frames between the printed line and the window showing it
        { 1, 1 },
        { 1, 4 },
    };

    [Theory]
    [MemberData(nameof(Lateness))]
    public void Without_the_hold_the_pilot_still_wins_the_tutorial_with_the_window_a_few_frames_late(int fewest, int most)
    {
        using var game = new TutorialRun(Seed);
        var window = new LateWindow(game.Host.World, game.Lines, fewest, most, seed: fewest * 100 + most);

        var result = game.Play(AutopilotRun.DefaultFrames, window, hold: false);

        Assert.True(result == AutopilotResult.Win, $"{result} with the window {fewest}-{most} frames late");
        // Every press and release but perhaps the last one reached the game, each in a frame of its own.
        var (written, seen) = (game.Hand.Written, game.Hand.Seen);
        Assert.InRange(seen.Presses, written.Presses - 1, written.Presses);
        Assert.InRange(seen.Releases, written.Releases - 1, written.Releases);
        Assert.True(seen.Presses >= 5, $"only {seen.Presses} presses");
    }

    [Fact]
    public void With_the_hold_the_level_goes_the_same_however_late_the_window_shows_the_pointer()
    {
        var runs = new[] { (Fewest: 1, Most: 1), (Fewest: 1, Most: 6), (Fewest: 4, Most: 12) }.Select(late =>
        {
            using var game = new TutorialRun(Seed);
            var window = new LateWindow(game.Host.World, game.Lines, late.Fewest, late.Most, seed: 7);
            var result = game.Play(AutopilotRun.DefaultFrames * 3, window, hold: true);
            return (late, result, Seconds: game.Host.World.Time.ScaledSeconds, window.Shown, window.HeldFrames);
        }).ToList();

        Assert.All(runs, run => Assert.True(run.result == AutopilotResult.Win, $"{run.result} with the window {run.late} frames late"));
        // The same game: the same actions at the same moments of game time.
        Assert.All(runs, run => Assert.Equal(runs[0].Seconds, run.Seconds));
        Assert.All(runs, run => Assert.Equal(runs[0].Shown, run.Shown));
        // A window one frame late never holds the game; a later one does.
        Assert.Equal(0, runs[0].HeldFrames);
        Assert.True(runs[2].HeldFrames > 100, $"held only {runs[2].HeldFrames} frames");
    }

    [Fact]
    public void The_hold_lasts_while_the_window_pointer_is_not_yet_where_the_hand_put_it()
    {
        var host = new HeadlessHost();
        var lines = new Lines();
        var hand = new PrintedPilotHand(host.World, lines);
        var warnings = new List<string>();
        host.World.Log.Written += entry =>
        {
            if (entry.Level == LogLevel.Warning)
                warnings.Add(entry.Message);
        };

        Assert.False(hand.Holds((new Vector2(5, 5), false)));
        hand.Down(new Vector2(100, 900));
        Assert.True(hand.Holds((new Vector2(5, 5), false)));
        Assert.True(hand.Holds((new Vector2(100, 60), false)));
        Assert.False(hand.Holds((new Vector2(100, 60), true)));

        for (int i = 0; i < PrintedPilotHand.LateFrames + 10; i++)
            hand.Holds((new Vector2(100, 61), true));
        Assert.Single(warnings, w => w.Contains("is not where the pilot put it", StringComparison.Ordinal));
    }

    /// <summary>The tutorial on the headless host with the pilot's pointer printed.</summary>
    private sealed class TutorialRun : IDisposable
    {
        public TutorialRun(int seed)
        {
            Host = new HeadlessHost(GameScenes.Build(GameDataLoader.Load(GameProcess.DataFolder), 1), seed, 540, Height);
            Host.World.Platform = PlatformServices.Temporary();
            Host.LoadScene(0);
            Hand = new PrintedPilotHand(Host.World, Lines);
            Pilot = new Autopilot(Host.World, Hand);
        }

        public HeadlessHost Host { get; }

        public Lines Lines { get; } = new();

        public PrintedPilotHand Hand { get; }

        public Autopilot Pilot { get; }

        /// <summary>
        /// Plays up to <paramref name="frames"/> frames in the window host's order: with <paramref name="hold"/>,
        /// a frame whose window pointer lags behind only passes; else the hand and the pilot, then the input the
        /// window has, then the world's step. Without a window nothing printed ever arrives.
        /// </summary>
        public AutopilotResult Play(int frames, LateWindow? window, bool hold = false)
        {
            for (int frame = 0; frame < frames && !Pilot.Finished; frame++)
            {
                window?.Poll(frame);
                if (hold && window != null && Hand.Holds(window.Pointer))
                {
                    window.HeldFrames++;
                    continue;
                }
                Hand.BeforeFrame();
                Pilot.BeforeFrame();
                if (window != null)
                    window.Read(frame);
                else
                    Lines.Taken();
                Host.Step();
            }
            return Pilot.Result ?? AutopilotResult.Unfinished;
        }

        public void Dispose()
        {
            Host.World.Shutdown();
            Host.World.Platform.Storage.DeleteIfTemporary();
        }
    }

    /// <summary>
    /// Stands in for the window: each printed action lands on the window's pointer a random few frames later,
    /// in the order printed; like the window host, the game reads what changed on that pointer once a frame.
    /// </summary>
    private sealed class LateWindow(World world, Lines lines, int fewest, int most, int seed)
    {
        private readonly Random _random = new(seed);
        private readonly Queue<(int Due, string Line)> _coming = new();
        private (Vector2 Position, bool Down) _read = (new Vector2(-1, -1), false);

        /// <summary>The pointer as the window has it: window pixels from the top-left, and the button.</summary>
        public (Vector2 Position, bool Down) Pointer { get; private set; }

        /// <summary>Every printed line in order, with the game time at which it was printed.</summary>
        public List<string> Shown { get; } = [];

        public int HeldFrames { get; set; }

        /// <summary>What landed on the window's pointer by the start of <paramref name="frame"/>.</summary>
        public void Poll(int frame)
        {
            while (_coming.Count > 0 && _coming.Peek().Due <= frame)
            {
                var words = _coming.Dequeue().Line.Split(' ');
                var at = new Vector2(int.Parse(words[2], CultureInfo.InvariantCulture), int.Parse(words[3], CultureInfo.InvariantCulture));
                Pointer = words[1] switch
                {
                    "move" => (at, Pointer.Down),
                    "down" => (Pointer.Position, true),
                    "up" => (Pointer.Position, false),
                    _ => throw new InvalidOperationException($"not a pointer action: {words[1]}"),
                };
            }
        }

        /// <summary>Takes what the hand printed in <paramref name="frame"/> and hands the game what changed on the pointer.</summary>
        public void Read(int frame)
        {
            foreach (var line in lines.Taken())
            {
                Shown.Add($"{world.Time.ScaledSeconds:F4} {line}");
                int due = frame + _random.Next(fewest, most + 1);
                if (_coming.Count > 0)
                    due = Math.Max(due, _coming.Last().Due);
                _coming.Enqueue((due, line));
            }
            var at = new Vector2(Pointer.Position.X, Height - Pointer.Position.Y);
            if (Pointer.Position != _read.Position)
                world.Input.QueuePointerMove(at);
            if (Pointer.Down != _read.Down)
            {
                if (Pointer.Down)
                    world.Input.QueuePointerDown(at);
                else
                    world.Input.QueuePointerUp(at);
            }
            _read = Pointer;
        }
    }

    /// <summary>The lines the hand printed and nobody has taken yet.</summary>
    private sealed class Lines : TextWriter
    {
        private readonly List<string> _lines = [];

        public override Encoding Encoding => Encoding.UTF8;

        public override void WriteLine(string? value) => _lines.Add(value ?? "");

        public string[] Taken()
        {
            var taken = _lines.ToArray();
            _lines.Clear();
            return taken;
        }
    }
}
