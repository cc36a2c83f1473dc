using Throng.Engine.Scenes;

/// <summary>
/// Reports level starts ("level_start") and level ends ("level_finish", with the result and the play time
/// in whole seconds of game time, pauses not counted) to the analytics sink.
/// </summary>
public sealed class SDKResultSender : Component
{
    /// <summary>Seconds of game time at the last level start.</summary>
    internal double _startTime;

    public static SDKResultSender? Instance => InstanceTable.OfCurrent<SDKResultSender>();

    public void SendStartLevel()
    {
        int level = LevelNumber();
        _startTime = Time.ScaledSeconds;
        Send("level_start", [new("level_number", level)]);
        Log.Information($"Level Started: Level Number: {level}");
    }

    /// <param name="result">"restart", or "place_" followed by the player's finishing place.</param>
    public void SendLevelEnd(string result)
    {
        int level = LevelNumber();
        int playTime = (int)(Time.ScaledSeconds - _startTime);
        Send("level_finish", [new("level_number", level), new("result", result), new("play_time", playTime)]);
        Log.Information($"Level Finished: Level Number: {level}: Result: {result}: Play time: {playTime}");
    }

    protected override void Awake() => World.Instances.Set(this);

    protected override void OnDestroy()
    {
        World.Instances.Release(this);
    }

    // A level scene run on its own has no level manager: its scene index is its level number.
    private int LevelNumber() =>
        Exists(LevelManager.Instance) ? LevelManager.Instance!.LevelNum : World.Scenes.ActiveScene.BuildIndex;

    private void Send(string name, KeyValuePair<string, object>[] parameters)
    {
        var analytics = World.Platform.Analytics;
        analytics.ReportEvent(name, parameters);
        analytics.Flush();
    }
}
