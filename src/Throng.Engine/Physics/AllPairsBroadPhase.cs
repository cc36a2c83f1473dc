/*
 * Keeps one box, filter and reporting flag per proxy in arrays indexed by proxy number, plus a
 * packed list of the tracked proxies that searches walk. Add must come first for a proxy;
 * FindPairs and Query then append matches to the caller's buffer from the boxes last stored.
 */
namespace Throng.Engine.Physics;

/// <summary>Tests every pair: the reference the grid is measured and checked against.</summary>
internal sealed class AllPairsBroadPhase : IBroadPhase
{
    private GroundBox[] _boxes = new GroundBox[64];
    private bool[] _reporting = new bool[64];
    private ProxyFilter[] _filters = new ProxyFilter[64];
    /// <summary>
    /// Slot of each proxy in _live, or -1 while untracked; for every tracked p, _live[_indexOf[p]]
    /// == p.
    /// </summary>
    private int[] _indexOf = new int[64];
    private int[] _live = new int[64];
    private int _liveCount;

    public AllPairsBroadPhase()
    {
        Array.Fill(_indexOf, -1);
    }

    public void Add(int proxy, in GroundBox box, bool reporting, ProxyFilter filter = default)
    {
        EnsureProxy(proxy);
        if (_indexOf[proxy] >= 0)
            throw new InvalidOperationException($"Proxy {proxy} is tracked already.");
        _boxes[proxy] = box;
        _reporting[proxy] = reporting;
        _filters[proxy] = filter;
        if (_liveCount == _live.Length)
            Array.Resize(ref _live, _live.Length * 2);
        _indexOf[proxy] = _liveCount;
        _live[_liveCount++] = proxy;
    }

    public void Update(int proxy, in GroundBox box) => _boxes[proxy] = box;

    public void SetFilter(int proxy, ProxyFilter filter) => _filters[proxy] = filter;

    public void Remove(int proxy)
    {
        int index = _indexOf[proxy];
        if (index < 0)
            return;
        // The last entry fills the hole: removing 4 from [4, 7, 9] leaves [9, 7]. Clearing the
        // proxy's slot comes last, because the proxy may itself be that last entry.
        int last = _live[--_liveCount];
        _live[index] = last;
        _indexOf[last] = index;
        _indexOf[proxy] = -1;
    }

    public void FindPairs(PairBuffer pairs)
    {
        for (int i = 0; i < _liveCount; i++)
        {
            int a = _live[i];
            ref readonly var boxA = ref _boxes[a];
            bool reportsA = _reporting[a];
            // Starting past i meets each pair once and never pairs a proxy with itself.
            for (int j = i + 1; j < _liveCount; j++)
            {
                int b = _live[j];
                if ((reportsA || _reporting[b]) && boxA.Overlaps(_boxes[b]) && _filters[a].Accepts(_filters[b]))
                    pairs.Add(a, b);
            }
        }
    }

    public void Query(in GroundBox box, IntBuffer results, ulong ignores = 0)
    {
        for (int i = 0; i < _liveCount; i++)
        {
            int proxy = _live[i];
            // With ignores at 0 no category is skipped.
            if ((_filters[proxy].Category & ignores) == 0 && box.Overlaps(_boxes[proxy]))
                results.Add(proxy);
        }
    }

    private void EnsureProxy(int proxy)
    {
        if (proxy < _boxes.Length)
            return;
        int size = Math.Max(proxy + 1, _boxes.Length * 2);
        Array.Resize(ref _boxes, size);
        Array.Resize(ref _reporting, size);
        Array.Resize(ref _filters, size);
        int old = _indexOf.Length;
        Array.Resize(ref _indexOf, size);
        // New slots must read -1, since a zero would pass for tracked at slot 0.
        Array.Fill(_indexOf, -1, old, size - old);
    }
}
