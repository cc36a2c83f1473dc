using Throng.Engine.Interface;
using Throng.Engine.Scenes;

/// <summary>
/// Composes a level's panels on its canvas in drawing order, each from its own builder and the interface
/// data: leaderboard, in-play widgets, upgrades, menu, finish, and the pause panel over everything.
/// </summary>
public static class InterfaceBuilder
{
    /// <summary>Drawing order of the finish panel's canvas: over the play canvas and the buy display.</summary>
    public const int FinishSortOrder = 8;

    /// <summary>Drawing order of the pause panel's canvas: over everything.</summary>
    public const int PauseSortOrder = 10;

    private static Canvas Overlay(World world, string name, int order) =>
        world.CreateObject(name).AddComponent<Canvas>(c => { c.SortOrder = order; c.FitInside = true; });

    public static void Build(World world, Canvas canvas, GameData data, int levelNumber, string startButtonName, string leaderboardName)
    {
        var ui = data.Interface;
        var safe = world.CreateObject("Safe Area", canvas.Transform);
        safe.AddComponent<SafeArea>(s => s._margin = ui.SafeMargin);
        var parent = safe.Transform;
        LeaderboardBuilder.Build(world, parent, ui, data.Control.Leaderboard, leaderboardName);
        IndicatorsBuilder.Build(world, parent, ui);
        UpgradesBuilder.Build(world, parent, ui);
        BannerBuilder.Build(world, parent, ui);
        // The finish and pause panels have canvases of their own, over everything else (the buy display too).
        var pause = PauseBuilder.Build(world, Overlay(world, "Pause Canvas", PauseSortOrder).Transform, ui);
        var gameplay = GameplayBuilder.Build(world, parent, ui, pause);
        MenuBuilder.Build(world, parent, ui, startButtonName, levelNumber);
        FinishBuilder.Build(world, Overlay(world, "Finish Canvas", FinishSortOrder).Transform, ui, gameplay, participants: 10);
        pause.Object.SetActive(false);
    }
}
