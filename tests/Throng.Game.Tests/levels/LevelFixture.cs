using System.Numerics;
using Throng.Engine.Interface;

namespace Throng.Game.Tests.Levels;

/// <summary>
/// A real level of the game on the headless host, reached through the loader, with helpers that press the
/// start button and drag the pointer as a player does.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public LevelFixture(int level = 1, int seed = 1, Func<GameData, GameData>? data = null)
    {
        var loaded = TestGame.LoadData();
        Data = data?.Invoke(loaded) ?? loaded;
        Game = new TestGame(GameScenes.Build(Data, level), seed);
        Game.Host.LoadScene(0);
        Assert.True(Game.Host.StepUntil(() => LevelController.Instance != null && GeneralObjects.Instance?.Gamer != null, 30), "the level did not load");
        Game.Host.Step();
    }

    public GameData Data { get; }
    public TestGame Game { get; }
    public LevelController Level => LevelController.Instance!;
    public GeneralObjects Registry => GeneralObjects.Instance!;
    public Player Gamer => Registry.Gamer!;
    public IEnumerable<Player> Bots => Registry.Players.Where(p => !p.IsGamer);
    public Vector2 ScreenCenter => new(Game.World.Screen.Width * 0.5f, Game.World.Screen.Height * 0.5f);

    /// <summary>Clicks the start button where it is drawn.</summary>
    public void PressStart()
    {
        var button = Game.Host.FindObject(PlayableLevel.StartButtonName).GetComponent<RectTransform>()!.ScreenRect.Center;
        Game.Host.PointerMove(button);
        Game.Host.PointerDown(button);
        Game.Host.Step();
        Game.Host.PointerUp(button);
        Game.Host.Step();
    }

    /// <summary>Presses the play area at <paramref name="at"/> (the first press starts the level).</summary>
    public void Press(Vector2 at)
    {
        Game.Host.PointerMove(at);
        Game.Host.PointerDown(at);
        Game.Host.Step();
    }

    public void MoveTo(Vector2 at)
    {
        Game.Host.PointerMove(at);
        Game.Host.Step();
    }

    public void Release(Vector2 at)
    {
        Game.Host.PointerMove(at);
        Game.Host.PointerUp(at);
        Game.Host.Step();
    }

    public void Dispose() => Game.Dispose();
}
