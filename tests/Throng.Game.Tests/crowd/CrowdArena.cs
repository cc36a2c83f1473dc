using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Crowds;

/// <summary>
/// A level scene of the game (pools, effects, combat clock, participants registry) on the headless host,
/// with crowds made from the real templates wherever a test puts them.
/// </summary>
internal sealed class CrowdArena : IDisposable
{
    public CrowdArena(GameData? data = null, int seed = 1)
    {
        Data = data ?? TestGame.LoadData();
        Game = new TestGame([new SceneDefinition("Arena", world => LevelScene.Build(world, Data, 1, buildArena: false))], seed);
        Game.Host.LoadScene(0);
        Game.Host.Step();
    }

    public GameData Data { get; }
    public TestGame Game { get; }
    public World World => Game.World;

    /// <summary>A crowd from the human or bot template at <paramref name="position"/>, not filled at level start.</summary>
    public Crowd AddCrowd(bool bot, Vector3 position, bool fill = false)
    {
        var template = bot ? CrowdTemplates.EnemyCrowd(Data.Crowd) : CrowdTemplates.PlayerCrowd(Data.Crowd);
        var crowd = template.Instantiate<Crowd>();
        crowd.Transform.Position = position;
        crowd._fillCrowd = fill;
        return crowd;
    }

    /// <summary>
    /// A bot crowd at the origin set to dock its units, in view, with three units bought and a second to settle:
    /// its first unit stands docked on its slot.
    /// </summary>
    public Crowd AddDockedCrowd()
    {
        var crowd = AddCrowd(bot: true, Vector3.Zero);
        // The shipped data lets bot units walk (so walls never trap them); docking is a crowd setting.
        crowd._moveStatick = true;
        Step();
        // A bot crowd in view: its units are shown.
        Notifier(crowd).RendererBecameVisible();
        Fill(crowd, 3);
        StepSeconds(1f);
        Assert.True(crowd.CrowdUnits[0].Movment.IsDocked);
        return crowd;
    }

    /// <summary>The visibility notifier that shows and hides a bot crowd's units.</summary>
    public static CameraVisibleNotifier Notifier(Crowd crowd) => ((EnemyCrowd)crowd)._cameraVisibleNotifier!;

    /// <summary>Adds <paramref name="count"/> fresh units the way buying does.</summary>
    public static void Fill(Crowd crowd, int count)
    {
        for (int i = 0; i < count; i++)
            Assert.True(crowd.TryAddUnit(true, null, emmidiete: false, callPoints: true), $"admission {i + 1} of {count} refused");
    }

    public void Step(int frames = 1) => Game.Host.Step(frames);

    public void StepSeconds(float seconds) => Game.Host.StepSeconds(seconds);

    public void StartLevel()
    {
        LevelController.Instance!.StartGameView();
        LevelController.Instance!.StartLevel();
    }

    /// <summary>The game data with another formation shape.</summary>
    public static GameData WithFormation(GameData data, FormationShape shape) =>
        data with { Crowd = data.Crowd with { Formation = shape } };

    /// <summary>The game data with fixed hit delay bounds.</summary>
    public static GameData WithAttackDelay(GameData data, float min, float max) =>
        data with { Crowd = data.Crowd with { AttackDelayBounds = new MinMaxFloatValue { Min = min, Max = max } } };

    /// <summary>A formation of slot 0 and one ring: 10 slots with the default shape's spacing.</summary>
    public static FormationShape TenSlots(GameData data) => new()
    {
        FirstRingRadius = 0.85f,
        RingSpacing = 0.55f,
        SlotSpacing = 0.55f,
        Rings = 1,
        RandomizePosition = 0f,
    };

    public void Dispose() => Game.Dispose();
}
