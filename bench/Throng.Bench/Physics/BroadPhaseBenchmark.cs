using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Throng.Engine.Physics;

namespace Throng.Bench.Physics;

/// <summary>
/// One step of the broad phase alone on the crowd workload: every mover walks and is updated, then the pairs
/// are found and the touching ones counted with a circle test (the same for all broad phases). In the fixed
/// 60 x 60 arena the crowd gets denser as it grows, so the touching pairs themselves grow with the square of
/// the crowd; the same-density arena grows with the crowd and shows how the cost scales on its own.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 12)]
public class BroadPhaseBenchmark
{
    private IBroadPhase _broadPhase = null!;
    private CrowdArena _arena = null!;
    private readonly PairBuffer _pairs = new();
    private float[] _radii = [];
    private System.Numerics.Vector2[] _centers = [];

    [Params(250, 500, 1000, 2000, 4000)]
    public int Movers { get; set; }

    [Params(BroadPhaseKind.Grid, BroadPhaseKind.JitterTree, BroadPhaseKind.AllPairs)]
    public BroadPhaseKind Kind { get; set; }

    [Params(false, true)]
    public bool SameDensity { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _arena = new CrowdArena(Movers, SameDensity);
        _broadPhase = BroadPhases.Create(Kind, CrowdArena.StepSeconds);
        int triggers = _arena.TriggerPositions.Length;
        _centers = new System.Numerics.Vector2[Movers + triggers];
        _radii = new float[Movers + triggers];
        for (int i = 0; i < Movers; i++)
        {
            _centers[i] = _arena.MoverPositions[i];
            _radii[i] = CrowdArena.MoverRadius;
            _broadPhase.Add(i, GroundBox.Around(_centers[i], _radii[i]), reporting: true);
        }
        for (int t = 0; t < triggers; t++)
        {
            int slot = Movers + t;
            _centers[slot] = _arena.TriggerPositions[t];
            _radii[slot] = _arena.TriggerRadii[t];
            _broadPhase.Add(slot, GroundBox.Around(_centers[slot], _radii[slot]), reporting: true);
        }
        // Settle the tree (and the grid's cells) before measuring.
        for (int i = 0; i < 50; i++)
            Step();
    }

    [Benchmark]
    public int Step()
    {
        for (int i = 0; i < Movers; i++)
        {
            _centers[i] += _arena.StepOf(i, _centers[i]);
            _broadPhase.Update(i, GroundBox.Around(_centers[i], CrowdArena.MoverRadius));
        }
        _pairs.Clear();
        _broadPhase.FindPairs(_pairs);
        int touching = 0;
        for (int p = 0; p < _pairs.Count; p++)
        {
            var (a, b) = _pairs[p];
            float reach = _radii[a] + _radii[b];
            if (System.Numerics.Vector2.DistanceSquared(_centers[a], _centers[b]) < reach * reach)
                touching++;
        }
        return touching;
    }
}
