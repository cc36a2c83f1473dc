using System.Numerics;
using BenchmarkDotNet.Attributes;
using Throng.Engine.Physics;
using Throng.Engine.Platform;
using Throng.Engine.Scenes;

namespace Throng.Bench.Crowds;

/// <summary>
/// One simulated frame of a level with five crowds of 150 units each walking in formation around their
/// kings, and in the second case with two of them locked in a fight.
/// </summary>
[MemoryDiagnoser]
public class CrowdFrameBenchmark
{
    private const int Crowds = 5;
    private static readonly GameData Data = GameDataLoader.Load();
    private readonly List<Crowd> _crowds = [];
    private readonly List<CharacterMover> _leaders = [];
    private HeadlessHost _host = null!;
    private float _angle;

    [Params(150)]
    public int UnitsPerCrowd { get; set; }

    [GlobalSetup(Target = nameof(WalkingFrame))]
    public void SetupWalking()
    {
        Build(fighting: false);
        // Every pool, list and task record reaches its working size.
        for (int i = 0; i < 600; i++)
            WalkingFrame();
    }

    /// <summary>One frame: five crowds walk in circles, every unit keeping to its slot.</summary>
    [Benchmark]
    public int WalkingFrame()
    {
        Walk(0);
        _host.Step();
        return _crowds[0].UnitsCount;
    }

    [GlobalSetup(Target = nameof(FightingFrame))]
    public void SetupFighting()
    {
        Build(fighting: true);
        // The bot's units are made to last, so the fight never ends: the human crowd keeps losing units and
        // gets them back at once (as buying would, without the appear bounce), the bot keeps being hit.
        foreach (var unit in _crowds[1].CrowdUnits)
        {
            unit._maxHealth = int.MaxValue / 2;
            unit._health = unit._maxHealth;
        }
        int deaths = 0;
        _crowds[0].UnitRemoved += _ => deaths++;
        for (int i = 0; i < 900; i++)
            FightingFrame();
        // A fight that has died down would measure walking, not fighting; how many die depends on the hit
        // delays and the walk, so only the fight itself is checked.
        if (deaths == 0 || !_crowds[0].IsAttacked || !_crowds[1].IsAttacked)
            throw new InvalidOperationException($"The fight is not going on: {deaths} deaths in 900 frames.");
        Console.WriteLine($"// Fight: {deaths} deaths in 900 frames of warm-up.");
    }

    /// <summary>One frame of a fight between two crowds while the three others walk.</summary>
    [Benchmark]
    public int FightingFrame()
    {
        var human = _crowds[0];
        while (human.UnitsCount < UnitsPerCrowd && human.TryAddUnit(false, null, emmidiete: false, callPoints: true))
        {
        }
        Walk(2);
        _host.Step();
        return human.UnitsCount;
    }

    private void Build(bool fighting)
    {
        _crowds.Clear();
        _leaders.Clear();
        _host = new HeadlessHost([new SceneDefinition("Arena", world => LevelScene.Build(world, Data, 1))]);
        _host.LoadScene(0);
        _host.Step();
        var positions = new[]
        {
            fighting ? new Vector3(-1f, 0f, 0f) : new Vector3(-30f, 0f, -25f),
            fighting ? new Vector3(1f, 0f, 1f) : new Vector3(30f, 0f, -25f),
            new Vector3(-30f, 0f, 25f), new Vector3(30f, 0f, 25f), new Vector3(0f, 0f, 40f),
        };
        for (int i = 0; i < Crowds; i++)
        {
            var template = i == 0 ? CrowdTemplates.PlayerCrowd(Data.Crowd) : CrowdTemplates.EnemyCrowd(Data.Crowd);
            var crowd = template.Instantiate<Crowd>();
            crowd.Transform.Position = positions[i];
            crowd._fillCrowd = false;
            crowd._fixedCrowd = true;
            crowd._fixedCrowdCapacity = UnitsPerCrowd;
            _crowds.Add(crowd);
            _leaders.Add(crowd.GetComponent<CharacterMover>()!);
        }
        _host.Step();
        foreach (var crowd in _crowds)
        {
            (crowd as EnemyCrowd)?._cameraVisibleNotifier?.RendererBecameVisible();
            while (crowd.TryAddUnit(false, null, emmidiete: false, callPoints: true))
            {
            }
        }
    }

    private void Walk(int first)
    {
        _angle += 0.01f;
        for (int i = first; i < Crowds; i++)
        {
            var direction = new Vector3(MathF.Cos(_angle + i), 0f, MathF.Sin(_angle + i));
            _leaders[i].Move(direction * _crowds[i].Player.Speed / 60f);
        }
    }
}
