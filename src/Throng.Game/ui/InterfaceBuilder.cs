using Throng.Engine.Interface;
using Throng.Engine.Scenes;

/// <summary>
/// Composes a level's panels on its canvas in drawing order, each from its own builder and the interface
/// data: leaderboard, in-play widgets, upgrades, menu, finish, and the pause panel over everything.
/// </summary>
public static class InterfaceBuilder
{
    public static void Build(World world, Canvas canvas, GameData data, int levelNumber, string startButtonName, string leaderboardName)
    {
        var ui = data.Interface;
        var safe = world.CreateObject("Safe Area", canvas.Transform);
        safe.AddComponent<SafeArea>(s => s._margin = ui.SafeMargin);
        var parent = safe.Transform;
        LeaderboardBuilder.Build(world, parent, ui, data.Control.Leaderboard, leaderboardName);
        UpgradesBuilder.Build(world, parent, ui);
        var pause = PauseBuilder.Build(world, canvas.Transform, ui);
        var gameplay = GameplayBuilder.Build(world, parent, ui, pause);
        MenuBuilder.Build(world, parent, ui, startButtonName, levelNumber);
        FinishBuilder.Build(world, canvas.Transform, ui, gameplay, participants: 10);
        // The pause panel is drawn last, over the finish and the menu.
        pause.Transform.SetAsLastSibling();
        pause.Object.SetActive(false);
    }
}
