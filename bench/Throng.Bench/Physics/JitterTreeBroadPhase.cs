using Jitter2.Collision;
using Jitter2.LinearMath;
using Throng.Engine.Physics;

namespace Throng.Bench.Physics;

/// <summary>
/// The peer broad phase: Jitter2's dynamic bounding-volume tree behind the engine's broad-phase interface,
/// so the same workload (and the engine's own physics step) can run on either.
/// </summary>
internal sealed class JitterTreeBroadPhase : IBroadPhase
{
    // The tree is three-dimensional; everything here stands on the ground within this height.
    private const float Bottom = -1f;
    private const float Top = 1f;

    private readonly DynamicTree _tree;
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> _onPair;
    private readonly List<IDynamicTreeProxy> _hits = [];
    private readonly float _stepSeconds;
    private TreeProxy?[] _proxies = new TreeProxy?[64];
    private PairBuffer? _pairs;

    public JitterTreeBroadPhase(float stepSeconds)
    {
        _stepSeconds = stepSeconds;
        _tree = new DynamicTree(static (a, b) => ((TreeProxy)a).Reporting || ((TreeProxy)b).Reporting);
        _onPair = OnPair;
    }

    public void Add(int proxy, in GroundBox box, bool reporting, ProxyFilter filter = default)
    {
        if (proxy >= _proxies.Length)
            Array.Resize(ref _proxies, Math.Max(proxy + 1, _proxies.Length * 2));
        var treeProxy = _proxies[proxy] ??= new TreeProxy(proxy);
        treeProxy.Reporting = reporting;
        treeProxy.Box = box;
        treeProxy.Velocity = JVector.Zero;
        treeProxy.WorldBoundingBox = ToTree(box);
        _tree.AddProxy(treeProxy, active: true);
    }

    public void Update(int proxy, in GroundBox box)
    {
        var treeProxy = _proxies[proxy]!;
        // The tree grows boxes along their velocity; give it the one this step showed.
        float vx = ((box.MinX + box.MaxX) - (treeProxy.Box.MinX + treeProxy.Box.MaxX)) * 0.5f / _stepSeconds;
        float vz = ((box.MinZ + box.MaxZ) - (treeProxy.Box.MinZ + treeProxy.Box.MaxZ)) * 0.5f / _stepSeconds;
        treeProxy.Velocity = new JVector(vx, 0f, vz);
        treeProxy.Box = box;
        treeProxy.WorldBoundingBox = ToTree(box);
    }

    /// <summary>The tree pairs by boxes alone; the physics world filters its pairs again.</summary>
    public void SetFilter(int proxy, ProxyFilter filter)
    {
    }

    public void Remove(int proxy)
    {
        var treeProxy = _proxies[proxy];
        if (treeProxy != null && treeProxy.NodePtr != DynamicTree.NullNode)
            _tree.RemoveProxy(treeProxy);
    }

    public void FindPairs(PairBuffer pairs)
    {
        _tree.Update(multiThread: false, _stepSeconds);
        _pairs = pairs;
        _tree.EnumerateOverlaps(_onPair, multiThread: false);
        _pairs = null;
    }

    public void Query(in GroundBox box, IntBuffer results, ulong ignores = 0)
    {
        _hits.Clear();
        var treeBox = ToTree(box);
        _tree.Query(_hits, in treeBox);
        foreach (var hit in _hits)
        {
            var treeProxy = (TreeProxy)hit;
            if (treeProxy.Box.Overlaps(box))
                results.Add(treeProxy.Slot);
        }
    }

    private void OnPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        var pa = (TreeProxy)a;
        var pb = (TreeProxy)b;
        // The tree keeps pairs whose grown boxes met; only those whose boxes overlap now count.
        if (pa.Box.Overlaps(pb.Box))
            _pairs!.Add(pa.Slot, pb.Slot);
    }

    private static JBoundingBox ToTree(in GroundBox box) =>
        new(new JVector(box.MinX, Bottom, box.MinZ), new JVector(box.MaxX, Top, box.MaxZ));

    private sealed class TreeProxy(int slot) : IDynamicTreeProxy
    {
        public int Slot { get; } = slot;
        public bool Reporting { get; set; }
        public GroundBox Box { get; set; }
        public int NodePtr { get; set; } = DynamicTree.NullNode;
        public int SetIndex { get; set; } = -1;
        public JVector Velocity { get; set; }
        public JBoundingBox WorldBoundingBox { get; set; }
    }
}
