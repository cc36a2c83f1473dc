using System.Numerics;
using Throng.Engine.Scenes;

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
        Game = new TestGame(SimpleArenaScenes(Data, level), seed);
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
    public void PressStart() => Pointer.Click(PlayableLevel.StartButtonName);

    /// <summary>The player's pointer (the first press on the play area starts the level).</summary>
    public Pointer Pointer => Game.Pointer;

    /// <summary>
    /// Holds the pointer down at the screen centre and drags it, every frame, towards where
    /// <paramref name="target"/> lies from the human leader, until <paramref name="until"/> holds.
    /// </summary>
    /// <returns>False if <paramref name="seconds"/> of game time ran out first.</returns>
    public bool DriveTowards(Func<Vector3> target, Func<bool> until, float seconds, float dragPixels = 150f)
    {
        var center = ScreenCenter;
        Pointer.Press(center);
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (until())
                return true;
            var offset = target() - Gamer.Transform.Position;
            offset.Y = 0f;
            var drag = offset.LengthSquared() < 1e-6f
                ? Vector2.Zero
                : AutopilotChoice.DragFor(Vector3.Normalize(offset), CameraContolller.Instance!.Transform.Rotation, dragPixels);
            Pointer.MoveTo(center + drag);
        }
        return until();
    }

    /// <summary>
    /// Leads the human crowd into <paramref name="enemy"/>'s crowd and lets it fight standing, again and again,
    /// until that participant's king is dead.
    /// </summary>
    /// <returns>False if <paramref name="seconds"/> of game time ran out first.</returns>
    public bool Defeat(Player enemy, float seconds)
    {
        double end = Game.World.Time.ScaledSeconds + seconds;
        while (Game.World.Time.ScaledSeconds < end)
        {
            if (!enemy.King.IsAlive)
                return true;
            // Short legs: while the finger is down the units near the king slow down, so a player lets go
            // now and then for the crowd to close up around the king and reach the enemy.
            DriveTowards(() => AutopilotChoice.ApproachPoint(Gamer.Transform.Position, enemy.Transform.Position, NearestUnit(enemy, Gamer.Transform.Position)),
                () => Gamer.Crowd.IsAttacked || !enemy.King.IsAlive, 1.5f);
            Pointer.Release(ScreenCenter);
            Game.Host.StepUntil(() => Gamer.Crowd.IsAttacked || !enemy.King.IsAlive, 60);
            Game.Host.StepUntil(() => !Gamer.Crowd.IsAttacked || !enemy.King.IsAlive, 600);
        }
        return !enemy.King.IsAlive;
    }

    /// <summary>The participants as a failure message shows them.</summary>
    public string Describe() => $"t={Game.World.Time.ScaledSeconds:0.00} " + string.Join("; ", Registry.Players.Select(p =>
        $"{p.Name} at {p.Transform.Position} units {p.Crowd.UnitsCount} points {p.Crowd.PointsCount} alive {p.King.IsAlive} fighting {p.Crowd.IsAttacked}"
        + " [" + string.Join(" ", p.Crowd.CrowdUnits.Select(u => $"{u.Transform.Position}{(u.Object.ActiveSelf ? "" : " off")}")) + "]"));

    /// <summary>The participant's unit nearest to <paramref name="from"/>, or its leader when it has none.</summary>
    public static Vector3 NearestUnit(Player player, Vector3 from) =>
        player.Crowd.CrowdUnits.Count == 0
            ? player.Transform.Position
            : player.Crowd.CrowdUnits.Select(u => u.Transform.Position).MinBy(p => Vector3.DistanceSquared(p, from));

    /// <summary>Where a participant's units stand on average (its leader when it has none).</summary>
    public static Vector3 CrowdCenter(Player player)
    {
        var units = player.Crowd.CrowdUnits;
        if (units.Count == 0)
            return player.Transform.Position;
        var sum = Vector3.Zero;
        foreach (var unit in units)
            sum += unit.Transform.Position;
        return sum / units.Count;
    }

    /// <summary>
    /// The game's scene list with every level on the simple arena instead of a random map, so that where the
    /// crowds stand is known.
    /// </summary>
    public static List<SceneDefinition> SimpleArenaScenes(GameData data, int level)
    {
        var scenes = new List<SceneDefinition> { new(GameScenes.LoaderSceneName, world => LoaderScene.Build(world, data, level)) };
        var levels = data.Levels.Levels;
        for (int i = 0; i < levels.Count; i++)
        {
            int number = i + 1;
            scenes.Add(new SceneDefinition(levels[i].Name, world =>
            {
                LevelScene.Build(world, data, number, buildArena: false);
                PlayableLevel.Build(world, data);
            }));
        }
        return scenes;
    }

    /// <summary>The game data with other scene values for the human crowd and the bot crowds.</summary>
    /// <param name="botSpeed">The bots' walking speed (the least the data allows keeps them in place).</param>
    public static GameData WithCrowds(GameData data, Func<CrowdValues, CrowdValues>? human = null, Func<CrowdValues, CrowdValues>? bot = null, float? botSpeed = null)
    {
        var crowd = data.Crowd;
        var player = crowd.Player;
        if (botSpeed is float speed)
        {
            player = new PlayerValues
            {
                PlayerName = player.PlayerName,
                StartCoinsCount = player.StartCoinsCount,
                Speed = player.Speed,
                MinMagnitude = player.MinMagnitude,
                RotateSpeed = player.RotateSpeed,
                MoverRadius = player.MoverRadius,
                BotStartCoinsCount = player.BotStartCoinsCount,
                BotMoveSpeed = speed,
            };
        }
        var values = new CrowdSceneData
        {
            Formation = crowd.Formation,
            HumanCrowd = human?.Invoke(crowd.HumanCrowd) ?? crowd.HumanCrowd,
            BotCrowd = bot?.Invoke(crowd.BotCrowd) ?? crowd.BotCrowd,
            Unit = crowd.Unit,
            AttackDelayBounds = crowd.AttackDelayBounds,
            King = crowd.King,
            Player = player,
            Lights = crowd.Lights,
            Shadows = crowd.Shadows,
        };
        return new GameData
        {
            Folder = data.Folder,
            Settings = data.Settings,
            Bots = data.Bots,
            // Bots held in place get no brain: they stand where they start, as these tests need.
            Graphs = botSpeed == null ? data.Graphs : new Dictionary<string, BehaviourGraphData>(),
            Names = data.Names,
            Levels = data.Levels,
            Runtime = data.Runtime,
            Maps = data.Maps,
            Crowd = values,
            Control = data.Control,
            Interface = data.Interface,
            Bonuses = data.Bonuses,
        };
    }

    /// <summary>Crowd values whose capacity is fixed at <paramref name="capacity"/>.</summary>
    public static CrowdValues Capacity(CrowdValues values, int capacity) => new()
    {
        AttackDuratoin = values.AttackDuratoin,
        FillCrowd = values.FillCrowd,
        FixedCrowd = true,
        FixedCrowdCapacity = capacity,
        MoveStatick = values.MoveStatick,
        PhysicSlots = values.PhysicSlots,
        ContainerPosition = values.ContainerPosition,
    };

    public void Dispose() => Game.Dispose();
}
