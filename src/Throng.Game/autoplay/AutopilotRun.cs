using Throng.Engine.Platform;
using Throng.Engine.Scenes;

/// <summary>
/// A whole level played by the <see cref="Autopilot"/> on the headless host: from the loader to the level's
/// end or a frame limit, with a storage folder of its own so that the player's saved progress stays as it was.
/// </summary>
public static class AutopilotRun
{
    /// <summary>Frames played when no limit is given: ten minutes of game at 60 frames a second.</summary>
    public const int DefaultFrames = 60 * 600;

    /// <summary>
    /// Plays level <paramref name="level"/> with <paramref name="seed"/> for at most <paramref name="frames"/>
    /// frames; <paramref name="afterFrame"/>, if given, sees the world after every frame.
    /// </summary>
    public static AutopilotReport Play(GameData data, int level, int seed, int? frames = null, Action<LogEntry>? log = null, Action<World>? afterFrame = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        return Play(GameScenes.Build(data, level), level, seed, frames, log, afterFrame);
    }

    /// <summary>Plays a scene list whose loader starts level <paramref name="level"/>.</summary>
    public static AutopilotReport Play(IReadOnlyList<SceneDefinition> scenes, int level, int seed, int? frames = null, Action<LogEntry>? log = null, Action<World>? afterFrame = null)
    {
        var host = new HeadlessHost(scenes, seed);
        host.World.Platform = PlatformServices.Temporary();
        try
        {
            if (log != null)
                host.World.Log.Written += log;
            host.LoadScene(0);
            var pilot = new Autopilot(host.World);
            int limit = frames ?? DefaultFrames;
            for (int i = 0; i < limit && !pilot.Finished; i++)
            {
                pilot.BeforeFrame();
                host.Step();
                afterFrame?.Invoke(host.World);
            }
            var report = Report(level, seed, pilot.Result ?? AutopilotResult.Unfinished, host.World.Time.ScaledSeconds);
            host.World.Shutdown();
            return report;
        }
        finally
        {
            // Also when the level threw: the run's own folder never outlives it.
            host.World.Platform.Storage.DeleteIfTemporary();
        }
    }

    private static AutopilotReport Report(int level, int seed, AutopilotResult result, double seconds)
    {
        var participants = new List<AutopilotParticipant>();
        var registry = GeneralObjects.Instance;
        if (registry != null)
        {
            foreach (var player in registry.Players)
            {
                var crowd = player.Crowd;
                participants.Add(new AutopilotParticipant(player.Name, player.CoinsCount, crowd.PointsCount, crowd.UnitsCount,
                    crowd.UnitTier, player.GetComponent<Shop>()?.CurrentCrowdTier ?? 0, player.King.IsAlive) { Did = player.Stats });
            }
        }
        return new AutopilotReport(level, seed, result, Place(result), seconds, participants);
    }

    /// <summary>1 = first: the winner is first, a loser comes after everyone left, and a running level ranks by points.</summary>
    private static int Place(AutopilotResult result)
    {
        var board = Leaderboard.Instace;
        var gamer = GeneralObjects.Instance?.Gamer;
        if (board == null || gamer == null)
            return 0;
        var left = board.Players;
        if (result == AutopilotResult.Win)
            return 1;
        if (result == AutopilotResult.Defeat)
            return left.Count + 1;
        for (int i = 0; i < left.Count; i++)
        {
            if (ReferenceEquals(left[i].Key, gamer))
                return i + 1;
        }
        return left.Count + 1;
    }
}
