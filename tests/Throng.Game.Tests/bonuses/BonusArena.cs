using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Bonuses;

/// <summary>
/// A level scene of the game (pools, effects, participants, the bonus controller) on the headless host with
/// bonus points where a test puts them, a camera looking straight down on the middle of the ground, and crowds
/// from the real templates wherever a test puts them.
/// </summary>
internal sealed class BonusArena : IDisposable
{
    /// <summary>Height of the camera over the ground: it sees over 25 units either way.</summary>
    public const float CameraHeight = 80f;

    private static readonly Lazy<GameData> Shared = new(TestGame.LoadData);

    /// <param name="map">An arena of the game to build, with its own bonus points, instead of bare ground.</param>
    public BonusArena(IReadOnlyList<Vector3> points, GameData? data = null, int seed = 1, string? folder = null, MapData? map = null)
    {
        Data = data ?? Shared.Value;
        Game = new TestGame([new SceneDefinition("Bonus Arena", world =>
        {
            LevelScene.Build(world, Data, 1, buildArena: false);
            foreach (var point in points)
                BonusTemplates.Point(world, point);
            if (map != null)
                new MapBuilder(Data.Maps) { DecorateBonusPoint = BonusTemplates.DecoratePoint }.MapTemplate(map).Instantiate();
            var eye = world.CreateObject("Main Camera");
            eye.Transform.Position = new Vector3(0f, CameraHeight, 0f);
            eye.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
            eye.AddComponent<Camera>();
        })], seed, folder: folder);
        Game.Host.LoadScene(0);
        Game.Host.Step();
    }

    /// <summary>The default game data, loaded once for every bonus test.</summary>
    public static GameData Default => Shared.Value;

    public GameData Data { get; }
    public TestGame Game { get; }
    public World World => Game.World;
    public BonusController Controller => BonusController.Instance!;
    public Camera Camera => World.FindObjectOfType<Camera>()!;

    public IEnumerable<BonusPoint> Points => World.FindObjectsOfType<BonusPoint>();

    /// <summary>The pickups of a kind, in order of creation.</summary>
    public IEnumerable<T> Pickups<T>() where T : Bonuse => Controller.Bonuses.OfType<T>();

    /// <summary>A crowd from the human or bot template at <paramref name="position"/> with <paramref name="units"/> units.</summary>
    /// <param name="brain">A bot with the first profile's brain (its walker steers a navigation agent), not a stand-in.</param>
    public Crowd AddCrowd(bool bot, Vector3 position, int units = 0, bool brain = false)
    {
        var values = Data.Crowd;
        var template = !bot ? CrowdTemplates.PlayerCrowd(values)
            : brain ? CrowdTemplates.EnemyCrowd(values, null, Data.Bots[0], Data.Graphs[Data.Bots[0].Graph])
            : CrowdTemplates.EnemyCrowd(values);
        var crowd = template.Instantiate<Crowd>();
        crowd.Transform.Position = position;
        crowd._fillCrowd = false;
        Step();
        for (int i = 0; i < units; i++)
            Assert.True(crowd.TryAddUnit(false, null, emmidiete: true, callPoints: true), $"admission {i + 1} of {units} refused");
        return crowd;
    }

    /// <summary>Opens the game view, which places the pickups, and lets a frame pass so the camera sees them.</summary>
    public void ShowGameView()
    {
        LevelController.Instance!.StartGameView();
        Step();
    }

    public void Step(int frames = 1) => Game.Host.Step(frames);

    public void StepSeconds(float seconds) => Game.Host.StepSeconds(seconds);

    /// <summary>Moves <paramref name="bonus"/>'s point (and the pickup on it) to <paramref name="position"/>.</summary>
    public static void MovePoint(Bonuse bonus, Vector3 position) => bonus.BonusPoint!.Transform.Position = position;

    /// <summary>The game data with other bonus settings.</summary>
    public static GameData WithBonuses(GameData data, BonusSettings? counts = null, AdditionalUnitsScriptable? units = null)
    {
        var s = data.Settings;
        var settings = new GameSettingsScriptable
        {
            VibrateDelay = s.VibrateDelay,
            Vibrate = s.Vibrate,
            UnitSetting = s.UnitSetting,
            CrowdSetting = s.CrowdSetting,
            NumberLayerPeirs = s.NumberLayerPeirs,
            NumberMaterialPeirs = s.NumberMaterialPeirs,
            BuySettings = s.BuySettings,
            SpeedUpPlayerSettings = s.SpeedUpPlayerSettings,
            SpeedUpAISettings = s.SpeedUpAISettings,
            RagePlayerSettings = s.RagePlayerSettings,
            RageUpAISettings = s.RageUpAISettings,
            BonusSettings = counts ?? s.BonusSettings,
            AdditionalUnitsSettings = units ?? s.AdditionalUnitsSettings,
        };
        return new GameData
        {
            Folder = data.Folder,
            Settings = settings,
            Bots = data.Bots,
            Graphs = data.Graphs,
            Names = data.Names,
            Levels = data.Levels,
            Runtime = data.Runtime,
            Maps = data.Maps,
            Crowd = data.Crowd,
            Control = data.Control,
            Interface = data.Interface,
            Bonuses = data.Bonuses,
        };
    }

    public static BonusSettings Counts(int speedUp, int rage, int units) =>
        new() { MaxSpeedUpBonuses = speedUp, MaxRageBonuses = rage, MaxUnitsBonuses = units };

    public static AdditionalUnitsScriptable Pack(int min, int max, int limit = 1000, int delay = 20) =>
        new() { Delay = delay, Count = new MinMaxValue { Min = min, Max = max }, LimitCount = limit };

    public void Dispose() => Game.Dispose();
}
