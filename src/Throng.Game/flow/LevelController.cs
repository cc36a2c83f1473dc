using System.Collections;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

/// <summary>
/// Owns the six level events of a level scene and the operations that raise them. Phases: the menu view,
/// <see cref="GameViewShown"/> (start button), <see cref="LevelStarted"/> (first press), then
/// <see cref="LevelFinish"/> followed at once by <see cref="LevelWin"/> or <see cref="LevelFailed"/>.
/// </summary>
public sealed class LevelController : Component
{
    /// <summary>Seconds of game time between the order to leave the level and the scene load.</summary>
    internal float _waitDarkPanelDelay;

    /// <summary>The controller of the current level scene.</summary>
    public static LevelController? Instance => InstanceTable.OfCurrent<LevelController>();

    public event LevelHandler? GameViewShown;
    public event LevelHandler? LevelStarted;
    public event LevelHandler? LevelWin;
    public event LevelHandler? LevelFailed;
    public event LevelHandler? LevelRestarted;
    public event LevelHandler? LevelFinish;

    /// <summary>The game view replaces the menu.</summary>
    public void StartGameView() => GameViewShown?.Invoke();

    /// <summary>Play begins; the start is reported to analytics first when the game came through the loader.</summary>
    public void StartLevel()
    {
        if (Exists(LevelManager.Instance))
            SDKResultSender.Instance?.SendStartLevel();
        LevelStarted?.Invoke();
    }

    /// <summary>Every <see cref="LevelFinish"/> subscriber, then every <see cref="LevelWin"/> subscriber.</summary>
    public void WinLevel()
    {
        LevelFinish?.Invoke();
        LevelWin?.Invoke();
    }

    /// <summary>Every <see cref="LevelFinish"/> subscriber, then every <see cref="LevelFailed"/> subscriber.</summary>
    public void DefeetLevel()
    {
        LevelFinish?.Invoke();
        LevelFailed?.Invoke();
    }

    /// <summary>Reports "restart" and orders the current level reloaded, then raises <see cref="LevelRestarted"/>.</summary>
    public void RestrtLevel()
    {
        var manager = LevelManager.Instance;
        if (Exists(manager))
        {
            SDKResultSender.Instance?.SendLevelEnd("restart");
            manager!.ReloadLevel();
        }
        else
        {
            World.Scenes.LoadScene(World.Scenes.ActiveScene.Name);
        }
        LevelRestarted?.Invoke();
    }

    /// <summary>After <c>_waitDarkPanelDelay</c> seconds, loads the next level (or restarts without a loader).</summary>
    public void NextLevel() => StartTask(CorMoveLevel(true));

    /// <summary>After <c>_waitDarkPanelDelay</c> seconds, loads the previous level (or restarts without a loader).</summary>
    public void PastLevel() => StartTask(CorMoveLevel(false));

    protected override void Awake() => World.Instances.Set(this);

    protected override void OnDestroy()
    {
        World.Instances.Release(this);
    }

    private IEnumerator CorMoveLevel(bool next)
    {
        yield return Wait.Seconds(_waitDarkPanelDelay);
        var manager = LevelManager.Instance;
        if (!Exists(manager))
            RestrtLevel();
        else if (next)
            manager!.LoadNextLevel();
        else
            manager!.LoadPastLevel();
    }
}
