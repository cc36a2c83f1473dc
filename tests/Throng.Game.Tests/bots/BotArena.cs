using System.Numerics;
using Throng.Engine.Navigation;
using Throng.Game.Tests.Crowds;

namespace Throng.Game.Tests.Bots;

/// <summary>
/// A level scene with walkable ground round the origin, where the tests put bot crowds built from the real
/// template with a profile of their own and the shipped bot graph, and a human crowd.
/// </summary>
internal sealed class BotArena : IDisposable
{
    /// <summary>Side of the square of walkable ground centred on the origin.</summary>
    public const float GroundSize = 100f;

    private static readonly Lazy<GameData> SharedData = new(TestGame.LoadData);

    public BotArena(int seed = 1)
    {
        Arena = new CrowdArena(SharedData.Value, seed);
        Arena.World.CreateObject("Navigation").AddComponent<NavSurface>(n => n.Size = new Vector2(GroundSize));
    }

    public CrowdArena Arena { get; }
    public GameData Data => Arena.Data;

    public static BotType Profile(float attackTime = 1.5f, float differenceToAttack = 0f, float runAwayDistance = 6f,
        int fillSeconds = 1, int tierSeconds = 1000, float targetPoints = 1f, int maxPoints = 100, int targetTier = 0) => new()
    {
        Name = "Test",
        TargetPoints = targetPoints,
        MaxPoints = maxPoints,
        TimerToFillUnits = new MinMaxValue { Min = fillSeconds, Max = fillSeconds },
        TimerToUpTier = new MinMaxValue { Min = tierSeconds, Max = tierSeconds },
        RandomTargetPoints = new MinMaxValue { Min = 0, Max = 0 },
        TargetTier = targetTier,
        Graph = "bot.json",
        MoveSpeed = 4f,
        RunAwayDistance = runAwayDistance,
        AttackTime = attackTime,
        DifferenceToAttack = differenceToAttack,
        DetectionRadius = 4f,
    };

    /// <summary>A bot crowd with its brain and growth at <paramref name="position"/>, with <paramref name="units"/> units.</summary>
    public Crowd AddBot(Vector3 position, BotType profile, int units = 1)
    {
        var crowd = CrowdTemplates.EnemyCrowd(Data.Crowd, null, profile, Data.Graphs["bot.json"]).Instantiate<Crowd>();
        crowd.Transform.Position = position;
        crowd._fillCrowd = false;
        crowd.GetComponent<EnemyUnitsController>()!.SetBotType(profile);
        Arena.Step();
        CrowdArena.Fill(crowd, units);
        return crowd;
    }

    /// <summary>The human crowd at <paramref name="position"/>, with <paramref name="units"/> units of <paramref name="tier"/>.</summary>
    public Crowd AddHuman(Vector3 position, int units, int tier = 0)
    {
        var crowd = Arena.AddCrowd(bot: false, position);
        Arena.Step();
        crowd.SetUnitTier(tier);
        CrowdArena.Fill(crowd, units);
        return crowd;
    }

    public static EnemyController Brain(Crowd bot) => bot.GetComponent<EnemyController>()!;

    public static EnemyVariables Variables(Crowd bot) => bot.GetComponent<EnemyVariables>()!;

    public void StartLevel()
    {
        Arena.StartLevel();
        Arena.Step();
    }

    public void Dispose() => Arena.Dispose();
}
