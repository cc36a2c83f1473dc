using Throng.Engine.Scenes;

/// <summary>
/// Forwards five level events to lists of calls wired up in the scene, so scene objects react to the level
/// without code of their own. There is no list for the restart.
/// </summary>
public sealed class LevelEvents : Component
{
    public List<Action> GameViewShown { get; } = [];
    public List<Action> LevelStarted { get; } = [];
    public List<Action> LevelFeiled { get; } = [];
    public List<Action> LevelWin { get; } = [];
    public List<Action> LevelFinish { get; } = [];

    protected override void Start()
    {
        var controller = LevelController.Instance;
        if (controller == null)
        {
            Log.Warning($"'{Object.Name}' found no level controller; its calls stay unwired.");
            return;
        }
        controller.GameViewShown += () => Invoke(GameViewShown);
        controller.LevelStarted += () => Invoke(LevelStarted);
        controller.LevelFailed += () => Invoke(LevelFeiled);
        controller.LevelWin += () => Invoke(LevelWin);
        controller.LevelFinish += () => Invoke(LevelFinish);
    }

    private static void Invoke(List<Action> calls)
    {
        for (int i = 0; i < calls.Count; i++)
            calls[i]();
    }
}
