using System.Numerics;
using BenchmarkDotNet.Attributes;
using Throng.Engine.Physics;
using Throng.Engine.Platform;
using Throng.Engine.Scenes;

namespace Throng.Bench.Crowds;

/// <summary>
/// One simulated frame of a level with five crowds of 150 units each walking in formation, two of them
/// locked in a fight that never ends (the dead are replaced from the pool at once, as buying would).
/// </summary>
[MemoryDiagnoser]
public class CrowdFrameBenchmark
{
    private const int Crowds = 5;
    private readonly List<Crowd> _crowds = [];
    private readonly List<CharacterMover> _leaders = [];
    private HeadlessHost _host = null!;
    private float _angle;

    [Params(150)]
    public int UnitsPerCrowd { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StaticInstances.ClearAll();
        var data = GameDataLoader.Load();
        _host = new HeadlessHost([new SceneDefinition("Arena", world => LevelScene.Build(world, data, 1))]);
        _host.LoadScene(0);
        _host.Step();
        var positions = new[]
        {
            new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f),
            new Vector3(-30f, 0f, 25f), new Vector3(30f, 0f, 25f), new Vector3(0f, 0f, -30f),
        };
        for (int i = 0; i < Crowds; i++)
        {
            var template = i == 0 ? CrowdTemplates.PlayerCrowd(data.Crowd) : CrowdTemplates.EnemyCrowd(data.Crowd);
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
            crowd.GetComponent<CameraVisibleNotifier>()?.RendererBecameVisible();
            while (crowd.TryAddUnit(false, null, emmidiete: false, callPoints: true))
            {
            }
        }
        // Let the fight start and every pool, list and task record reach its working size.
        for (int i = 0; i < 600; i++)
            Frame();
    }

    [Benchmark]
    public int Frame()
    {
        _angle += 0.01f;
        // The two fighters stand their ground; the other three walk in circles in formation.
        for (int i = 2; i < Crowds; i++)
        {
            var direction = new Vector3(MathF.Cos(_angle + i), 0f, MathF.Sin(_angle + i));
            _leaders[i].Move(direction * _crowds[i].Player.Speed / 60f);
        }
        for (int i = 0; i < 2; i++)
        {
            var crowd = _crowds[i];
            while (crowd.UnitsCount < UnitsPerCrowd && crowd.TryAddUnit(false, null, emmidiete: false, callPoints: true))
            {
            }
        }
        _host.Step();
        return _crowds[0].UnitsCount + _crowds[1].UnitsCount;
    }
}
