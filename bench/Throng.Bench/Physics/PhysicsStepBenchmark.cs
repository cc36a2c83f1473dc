/*
 * Setup fills a world that runs on the chosen broad phase with four walls, the movers and the
 * triggers of a CrowdArena, then runs Step fifty times before measuring. Step asks the arena for
 * each mover's displacement, applies it and advances the physics once. State carries over between
 * calls: positions live in the world's objects and velocities in the arena, so index i must mean
 * the same mover in both. The arena's Y is the world's Z.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;

namespace Throng.Bench.Physics;

/// <summary>
/// One whole physics step of the engine on the crowd workload: every mover walks with
/// <see cref="CharacterMover.Move"/> (sliding along the arena walls, pushing other movers), then the step
/// takes every shape from its object, finds the contacts and tells the triggers' handlers.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 12)]
public class PhysicsStepBenchmark
{
    private World _world = null!;
    private CrowdArena _arena = null!;
    private CharacterMover[] _movers = [];

    [Params(250, 500, 1000, 2000, 4000)]
    public int Movers { get; set; }

    [Params(BroadPhaseKind.Grid, BroadPhaseKind.JitterTree)]
    public BroadPhaseKind Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Physics.UseBroadPhase(BroadPhases.Create(Kind, CrowdArena.StepSeconds));
        _arena = new CrowdArena(Movers);
        float half = _arena.HalfSize;
        // With half at 30 this wall is centred at z 30.5 and 1 thick, so its inner face lies at
        // 30. Its length of 62 also covers the corners beyond the 60-long side walls.
        AddWall(new Vector3(0f, 0f, half + 0.5f), new Vector3(2f * half + 2f, 2f, 1f));
        AddWall(new Vector3(0f, 0f, -half - 0.5f), new Vector3(2f * half + 2f, 2f, 1f));
        AddWall(new Vector3(half + 0.5f, 0f, 0f), new Vector3(1f, 2f, 2f * half));
        AddWall(new Vector3(-half - 0.5f, 0f, 0f), new Vector3(1f, 2f, 2f * half));

        _movers = new CharacterMover[Movers];
        for (int i = 0; i < Movers; i++)
        {
            var obj = _world.CreateObject("Unit");
            var p = _arena.MoverPositions[i];
            obj.Transform.Position = new Vector3(p.X, 0f, p.Y);
            _movers[i] = obj.AddComponent<CharacterMover>(m => { m.Radius = CrowdArena.MoverRadius; m.Height = 1f; });
        }
        for (int t = 0; t < _arena.TriggerPositions.Length; t++)
        {
            var obj = _world.CreateObject("Coin");
            var p = _arena.TriggerPositions[t];
            obj.Transform.Position = new Vector3(p.X, 0f, p.Y);
            obj.AddComponent<ContactCounter>();
            float radius = _arena.TriggerRadii[t];
            obj.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = true; });
        }
        // Fifty steps of 0.02 s let one simulated second pass.
        for (int i = 0; i < 50; i++)
            Step();
    }

    [Benchmark]
    public int Step()
    {
        for (int i = 0; i < _movers.Length; i++)
        {
            var mover = _movers[i];
            var position = mover.Transform.Position;
            // Starts from the mover's actual position, since walls and pushes can change where it
            // ended up. StepOf may also reverse the stored velocity.
            var step = _arena.StepOf(i, new Vector2(position.X, position.Z));
            mover.Move(new Vector3(step.X, 0f, step.Y));
        }
        _world.Physics.Step(CrowdArena.StepSeconds);
        return _world.Physics.ContactCount;
    }

    private void AddWall(Vector3 center, Vector3 size)
    {
        var obj = _world.CreateObject("Wall");
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>(c => c.Size = size);
    }

    /// <summary>
    /// Gives each trigger a handler that does almost nothing, so notification itself is what gets
    /// measured.
    /// </summary>
    private sealed class ContactCounter : Component, IContactHandler
    {
        public int Begins { get; private set; }
        public int Ends { get; private set; }

        public void OnContactBegin(Collider self, Collider other) => Begins++;

        public void OnContactEnd(Collider self, Collider other) => Ends++;
    }
}
