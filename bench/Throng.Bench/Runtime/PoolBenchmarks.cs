using BenchmarkDotNet.Attributes;
using Pools;
using Throng.Engine.Platform;
using Throng.Engine.Scenes;

namespace Throng.Bench.Runtime;

/// <summary>Taking and returning pooled elements in bulk, as a big fight does with its units.</summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    private readonly List<IPoolElement> _out = [];
    private Pool _pool = null!;

    [Params(100, 1000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost();
        host.World.CreateObject("Trash").AddComponent<TrashCollector>();
        _pool = host.World.CreateObject("Units").AddComponent<Pool>(p =>
        {
            p._element = new Template("Unit", root => root.AddComponent<PooledObject>());
            p._startPoolSize = Count;
        });
        host.Step();
    }

    /// <summary>Every idle element taken, then all handed back in the order taken.</summary>
    [Benchmark]
    public int TakeAllThenReturnAll()
    {
        for (int i = 0; i < Count; i++)
            _out.Add(_pool.GetElement());
        for (int i = 0; i < _out.Count; i++)
            _out[i].BackToPool();
        _out.Clear();
        return _pool.ElementsCount;
    }
}
