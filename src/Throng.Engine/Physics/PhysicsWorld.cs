using System.Diagnostics;
using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Physics;

/// <summary>
/// The colliders and character movers of a world and the contacts between them. Each physics step (after
/// FixedUpdate) every collider's shape is taken from its object, a broad phase over the ground plane finds
/// the pairs that may touch, and the begin and end notices of contacts go to the
/// <see cref="IContactHandler"/> components of both objects: ends first, then begins, each list in a fixed
/// order so that a seeded run repeats exactly.
/// </summary>
/// <remarks>
/// Which pairs count: a trigger with any collider it overlaps; a mover with a solid collider or another mover
/// it touches (within <see cref="ContactOffset"/>). Two solid colliders that are not movers never report.
/// Pairs on layers switched off by <see cref="IgnoreLayerCollision"/>, pairs switched off by
/// <see cref="IgnoreCollision"/> and two colliders on the same object never touch. A pair that is switched
/// off while touching ends without a notice, as does a contact of a collider that leaves the world.
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    private const float MinimumMoveStep = 0.05f;
    private const int MaximumMoveSteps = 64;
    private const int PushOutPasses = 4;
    private const int ShortIgnoreList = 8;

    /// <summary>
    /// How far (in mover radii) past its straight way a mover's near neighbourhood reaches: pushes seldom carry
    /// it farther within one move, and when they do it reads the whole neighbourhood from there on.
    /// </summary>
    private const float DefaultNearReach = 0.5f;

    /// <summary>How far (in mover radii, and a little) past its straight way a mover's whole neighbourhood reaches.</summary>
    private const float WideReach = 2.5f;
    private const float WideSlack = 0.05f;

    /// <summary>How far inside the near neighbourhood a mover's round shape must stay, to be clear of rounding.</summary>
    private const float GuardSlack = 1e-3f;

    /// <summary>No list entry (a widening before any push of a step).</summary>
    private const int NoEntry = int.MinValue;

    /// <summary>The category bit of triggers (above the 32 layer bits): pushes never look at triggers.</summary>
    private const ulong TriggerCategory = 1UL << 32;

    private readonly uint[] _layerMasks = new uint[32];
    private readonly HashSet<ulong> _ignoredPairs = [];
    private readonly ContactTracker _contacts = new();
    private readonly PairBuffer _pairs = new();
    private readonly IntBuffer _query = new();
    private readonly IntBuffer _querySolids = new();
    // Where the movers shoved in a move now are, told to the broad phase only when the move ends, so that the
    // move's whole neighbourhood can still be read as it stood when the move began.
    // Room for a shove of every collider there is, grown with them: a move in a level's first crowded moment
    // allocates nothing.
    private (int Slot, GroundBox Box)[] _shoved = new (int, GroundBox)[64];
    private int _shovedCount;
    private readonly List<Collider> _renumbered = new(16);
    // A move's sorted neighbourhood, kept in plain arrays so that the push passes read them as spans.
    private int[] _touching = new int[64];
    private int _touchingCount;
    private int[] _solids = new int[16];
    private int _solidCount;
    private IBroadPhase _broadPhase = new SpatialHashGrid();
    private int _reportingCount;
    private Collider?[] _colliders = new Collider?[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private ShapeSource[] _sources = new ShapeSource[64];
    private SlotInfo[] _infos = new SlotInfo[64];
    private bool _filtersChanged = true;
    private bool _shapesChanged = true;
    private int[] _freeSlots = new int[64];
    private int _freeCount;
    private int _slotEnd;
    private int _liveCount;
    private int _nextId;
    private float _contactOffset = 0.01f;

    internal PhysicsWorld(World world)
    {
        World = world;
        Array.Fill(_layerMasks, uint.MaxValue);
    }

    internal World World { get; }

    /// <summary>
    /// How close a mover and a solid collider (or two movers) must come to count as touching. Movers stop
    /// exactly at the surface of what they run into, so a little slack keeps such contacts steady.
    /// </summary>
    public float ContactOffset
    {
        get => _contactOffset;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The contact offset cannot be negative.");
            _contactOffset = value;
            _shapesChanged = true;
        }
    }

    /// <summary>Colliders in the physics world now (enabled, on active objects).</summary>
    public int ColliderCount => _liveCount;

    /// <summary>Contacts found by the last physics step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>
    /// Makes room for <paramref name="collider"/> to ignore up to <paramref name="count"/> others (a leader and
    /// the units of the largest crowd it may have), so that switching those pairs off later allocates nothing.
    /// </summary>
    public void ReserveIgnores(Collider collider, int count)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (count <= 0)
            return;
        (collider.IgnoredPartners ??= []).EnsureCapacity(count);
        _ignoredPairs.EnsureCapacity(_ignoredPairs.Count + count);
    }

    /// <summary>
    /// Makes room in the broad phase now for a trigger or mover that comes into the world later (one on an
    /// object made inactive, as a pooled unit's contact trigger), so that its first entry in play allocates
    /// nothing. Nothing else changes: the collider is numbered and placed when it enters.
    /// </summary>
    public void ReserveEntry(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (collider.Counted || collider.IsDestroyed || !(collider.IsTrigger || collider.IsMover))
            return;
        collider.Counted = true;
        _broadPhase.Reserve(++_reportingCount);
    }

    /// <summary>Switches contacts between two colliders off (or back on). Kept until either is destroyed.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b)
            return;
        ulong key = PairKey(a.Id, b.Id);
        if (ignore)
        {
            if (_ignoredPairs.Add(key))
            {
                (a.IgnoredPartners ??= []).Add(b);
                (b.IgnoredPartners ??= []).Add(a);
            }
        }
        else if (_ignoredPairs.Remove(key))
        {
            RemoveSame(a.IgnoredPartners, b);
            RemoveSame(b.IgnoredPartners, a);
        }
        TakeIgnores(a);
        TakeIgnores(b);
    }

    /// <summary>True if contacts between the two colliders are switched off.</summary>
    public bool GetIgnoreCollision(Collider a, Collider b) => a != b && IsIgnored(a, b);

    /// <summary>Switches contacts between two layers off (or back on). Every pair of layers touches at first.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        _filtersChanged = true;
        if (ignore)
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }
    }

    /// <summary>True if contacts between the two layers are switched off.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return !LayersTouch(layerA, layerB);
    }

    /// <summary>Every collider in the physics world now, in no particular order.</summary>
    public IEnumerable<Collider> Colliders
    {
        get
        {
            for (int slot = 0; slot < _slotEnd; slot++)
            {
                var collider = _colliders[slot];
                if (collider != null)
                    yield return collider;
            }
        }
    }

    /// <summary>Runs one physics step: finds contacts and sends their begin and end notices.</summary>
    internal void Step(float deltaSeconds)
    {
        _ = deltaSeconds;
        long started = Stopwatch.GetTimestamp();
        bool refilter = _filtersChanged;
        bool reshape = _shapesChanged;
        _filtersChanged = false;
        _shapesChanged = false;
        TakeShapes(refilter, reshape);

        long shaped = Stopwatch.GetTimestamp();
        _pairs.Clear();
        _broadPhase.FindPairs(_pairs);
        long paired = Stopwatch.GetTimestamp();
        for (int i = 0; i < _pairs.Count; i++)
        {
            var (slotA, slotB) = _pairs[i];
            if (!CanTouch(slotA, slotB))
                continue;
            ref readonly var a = ref _infos[slotA];
            ref readonly var b = ref _infos[slotB];
            bool trigger = a.IsTrigger || b.IsTrigger;
            if (!trigger && !a.IsMover && !b.IsMover)
                continue;
            if (!ShapeMath.Overlaps(_shapes[slotA], _shapes[slotB], trigger ? 0f : _contactOffset))
                continue;
            _contacts.AddCurrent(_colliders[slotA]!, a.Id, a.Epoch, _colliders[slotB]!, b.Id, b.Epoch);
        }
        long overlapped = Stopwatch.GetTimestamp();
        _contacts.Finish(this);
        var times = StepTimes;
        StepTimes = new StepTimes(times.Steps + 1, times.Shapes + (shaped - started), times.Pairs + (paired - shaped),
            times.Overlaps + (overlapped - paired), times.Notices + (Stopwatch.GetTimestamp() - overlapped));
    }

    /// <summary>Steps run so far and the time spent in each part of them (for the scale benchmark).</summary>
    internal StepTimes StepTimes { get; private set; }

    /// <summary>
    /// How far (in mover radii) past its straight way a move first looks for what it can touch (tests try others:
    /// the pushes are the same for any reach, down to none).
    /// </summary>
    internal float NearReach { get; set; } = DefaultNearReach;

    /// <summary>Moves whose pushes carried the mover out of its near neighbourhood, so that it read the whole one.</summary>
    internal long WidenedMoves { get; private set; }

    /// <summary>The shape the world holds for a collider in it now (what the last step or move left).</summary>
    internal WorldShape HeldShape(Collider collider) =>
        collider.Slot >= 0 ? _shapes[collider.Slot] : throw new InvalidOperationException("The collider is not in the physics world.");

    /// <summary>The broad phase as a grid (the usual case), for its counters.</summary>
    internal SpatialHashGrid? Grid => _broadPhase as SpatialHashGrid;

    /// <summary>Replaces the broad phase; only while no collider is in the world (benchmarks compare them).</summary>
    internal void UseBroadPhase(IBroadPhase broadPhase)
    {
        if (_liveCount > 0)
            throw new InvalidOperationException("The broad phase can only be changed while no collider is in the world.");
        _broadPhase = broadPhase;
    }

    internal static ulong PairKey(int idA, int idB) =>
        idA < idB ? ((ulong)(uint)idA << 32) | (uint)idB : ((ulong)(uint)idB << 32) | (uint)idA;

    internal int NextColliderId() => ++_nextId;

    /// <summary>
    /// Numbers the colliders of <paramref name="root"/> and its subtree anew, in their old order, as if they
    /// entered the world now for the first time. Contacts are told in the order of these numbers, so a copy
    /// made ahead of play (a pool's spare) and first used later is told exactly as one made when first used.
    /// Only for colliders out of the world (the object inactive) that ignore no partner.
    /// </summary>
    public void Renumber(SceneObject root)
    {
        // The error's texts are made only if it is raised: a pool's first spare, handed out in the middle of a
        // level, runs this for the first time.
        if (root is null)
            ThrowNoRoot();
        _renumbered.Clear();
        CollectColliders(root, _renumbered);
        // Insertion sort by the old numbers: a copy has a handful of colliders, and nothing is allocated.
        for (int i = 1; i < _renumbered.Count; i++)
        {
            var collider = _renumbered[i];
            int j = i - 1;
            for (; j >= 0 && _renumbered[j].Id > collider.Id; j--)
                _renumbered[j + 1] = _renumbered[j];
            _renumbered[j + 1] = collider;
        }
        foreach (var collider in _renumbered)
        {
            if (collider.Slot >= 0 || collider.IgnoredPartners is { Count: > 0 })
                ThrowNotIdle(collider);
            collider.TakeNumber(NextColliderId());
        }
        _renumbered.Clear();
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ThrowNoRoot() => throw new ArgumentNullException("root");

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ThrowNotIdle(Collider collider) =>
        throw new InvalidOperationException($"Collider of '{collider.Object.Name}' is in the world or ignores partners; only an idle copy can be numbered anew.");

    // The first entry of this very collider (by reference: no equality comparer is made at the first removal).
    private static void RemoveSame(List<Collider>? list, Collider collider)
    {
        if (list == null)
            return;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], collider))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    private static void CollectColliders(SceneObject node, List<Collider> into)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider && !collider.IsDestroyed)
                into.Add(collider);
        }
        var children = node.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            CollectColliders(children[i].Object, into);
    }

    internal bool LayersTouch(int layerA, int layerB) => (_layerMasks[layerA] & (1u << layerB)) != 0;

    internal bool IsIgnored(Collider a, Collider b)
    {
        // Both keep the list of what they ignore; a short one is read rather than hashing the pair.
        var mine = a.IgnoredPartners;
        var theirs = b.IgnoredPartners;
        if (mine == null || theirs == null || mine.Count == 0 || theirs.Count == 0)
            return false;
        var (shorter, other) = mine.Count <= theirs.Count ? (mine, b) : (theirs, a);
        if (shorter.Count > ShortIgnoreList)
            return _ignoredPairs.Contains(PairKey(a.Id, b.Id));
        for (int i = 0; i < shorter.Count; i++)
        {
            if (shorter[i] == other)
                return true;
        }
        return false;
    }

    /// <summary>True if nothing stops the two colliders from touching: objects, layers, ignored pairs.</summary>
    internal bool CanTouch(Collider a, Collider b) =>
        a.Object != b.Object && LayersTouch(a.Object.Layer, b.Object.Layer) && !IsIgnored(a, b);

    /// <summary>
    /// <see cref="CanTouch(Collider, Collider)"/> for two colliders in the world, from their slots alone. The
    /// ignore lists are symmetric, so a collider that ignores only one other answers by that one's number.
    /// </summary>
    private bool CanTouch(int slotA, int slotB)
    {
        ref readonly var a = ref _infos[slotA];
        ref readonly var b = ref _infos[slotB];
        if (a.Object == b.Object || (_layerMasks[a.Layer] & (1u << b.Layer)) == 0)
            return false;
        if (a.IgnoreCount == 0 || b.IgnoreCount == 0)
            return true;
        if (a.IgnoreCount == 1)
            return a.OnlyIgnored != b.Id;
        if (b.IgnoreCount == 1)
            return b.OnlyIgnored != a.Id;
        return !IsIgnored(_colliders[slotA]!, _colliders[slotB]!);
    }

    internal void Register(Collider collider)
    {
        if (collider.Slot >= 0)
            return;
        int slot = _freeCount > 0 ? _freeSlots[--_freeCount] : _slotEnd++;
        if (slot >= _colliders.Length)
        {
            Array.Resize(ref _colliders, _colliders.Length * 2);
            Array.Resize(ref _shapes, _shapes.Length * 2);
            Array.Resize(ref _sources, _sources.Length * 2);
            Array.Resize(ref _placed, _placed.Length * 2);
            Array.Resize(ref _told, _told.Length * 2);
            Array.Resize(ref _infos, _infos.Length * 2);
            // Every slot may come free at once: the first leave after a crowded moment finds room.
            Array.Resize(ref _freeSlots, _colliders.Length);
            if (_shoved.Length < _colliders.Length)
                Array.Resize(ref _shoved, _colliders.Length);
        }
        // Numbered at first entry, so that contact order follows the order colliders came into the world.
        _ = collider.Id;
        _colliders[slot] = collider;
        collider.Slot = slot;
        _liveCount++;
        _infos[slot] = new SlotInfo
        {
            Object = collider.Object,
            Id = collider.Id,
            Epoch = collider.Epoch,
            Layer = (byte)collider.Object.Layer,
            IsTrigger = collider.IsTrigger,
            IsMover = collider.IsMover,
        };
        TakeIgnores(collider);
        TakeShape(slot, collider);
        LinkPartner(slot, collider);
        bool reporting = collider.IsTrigger || collider.IsMover;
        _broadPhase.Add(slot, BroadBox(slot, _shapes[slot]), reporting, FilterOf(collider));
        if (reporting && !collider.Counted)
        {
            // Pooled copies come into the world once when they are made: room for all of them, made then.
            collider.Counted = true;
            _broadPhase.Reserve(++_reportingCount);
        }
    }

    internal void Unregister(Collider collider)
    {
        int slot = collider.Slot;
        if (slot < 0)
            return;
        _broadPhase.Remove(slot);
        _colliders[slot] = null;
        _sources[slot] = default;
        _placed[slot] = default;
        _infos[slot] = default;
        collider.Slot = -1;
        // A new epoch makes every contact of its old one stale: no end notice, and a fresh begin if it returns.
        collider.Epoch++;
        _liveCount--;
        if (slot == _slotEnd - 1)
            _slotEnd--;
        else
        {
            if (_freeCount == _freeSlots.Length)
                Array.Resize(ref _freeSlots, _freeSlots.Length * 2);
            _freeSlots[_freeCount++] = slot;
        }
    }

    internal void Reregister(Collider collider)
    {
        Unregister(collider);
        Register(collider);
    }

    /// <summary>A destroyed collider's ignored pairs go with it.</summary>
    internal void Forget(Collider collider)
    {
        if (collider.Partner is { } linked)
        {
            if (linked.Partner == collider)
                linked.Partner = null;
            collider.Partner = null;
        }
        if (collider.Counted)
        {
            collider.Counted = false;
            _reportingCount--;
        }
        var partners = collider.IgnoredPartners;
        if (partners == null)
            return;
        foreach (var partner in partners)
        {
            _ignoredPairs.Remove(PairKey(collider.Id, partner.Id));
            partner.IgnoredPartners?.Remove(collider);
            TakeIgnores(partner);
        }
        collider.IgnoredPartners = null;
        TakeIgnores(collider);
    }

    /// <summary>Notes in a collider's slot how many others it ignores, and which when it is only one.</summary>
    private void TakeIgnores(Collider collider)
    {
        if (collider.Slot < 0)
            return;
        ref var info = ref _infos[collider.Slot];
        var partners = collider.IgnoredPartners;
        info.IgnoreCount = partners?.Count ?? 0;
        info.OnlyIgnored = info.IgnoreCount == 1 ? partners![0].Id : 0;
    }

    internal MoveHits MoveMover(CharacterMover mover, Vector3 delta)
    {
        var transform = mover.Transform;
        var start = transform.Position;
        int self = mover.Slot;
        var shape = ShapeNow(self, mover);
        var startCenter = shape.Center;
        var ground = new Vector2(delta.X, delta.Z);
        int steps = StepsOf(ground, shape.Radius, out var step);
        shape.Bottom += delta.Y;
        shape.Top += delta.Y;

        // One look at the neighbourhood serves every step of the move and every mover it shoves. The wide box
        // covers the whole way with the margin each step used to look around itself, and the far side of a
        // mover of the same size that it shoves (which touches it): the solids a shoved mover may meet are taken
        // from it. What the mover itself may touch is taken only near its way; should pushes carry it out of
        // there, it reads everything the wide box holds from then on, so every push is the same either way.
        int first = _query.Count;
        int firstSolid = _querySolids.Count;
        var end = shape;
        end.Center += ground;
        var way = shape.Bounds.Union(end.Bounds);
        float wideMargin = shape.Radius * WideReach + WideSlack;
        var wide = way.Expanded(wideMargin);
        var near = way.Expanded(MathF.Min(shape.Radius * NearReach, wideMargin));
        ulong ignores = PushIgnores(_infos[self].Layer);
        _broadPhase.QueryAround(near, wide, _query, _querySolids, ignores);
        var around = Sort(self, first, _query.Count, firstSolid, _querySolids.Count);
        _query.Truncate(first);
        _querySolids.Truncate(firstSolid);
        around.Wide = wide;
        around.Ignores = ignores;
        around.Inner = Inside(near, shape.Radius);
        int shovedFirst = _shovedCount;
        if (!around.Holds(startCenter))
            Widen(self, ref around, NoEntry);

        var hits = MoveHits.None;
        for (int i = 0; i < steps; i++)
        {
            var from = shape.Center;
            shape.Center += step;
            if (!around.Holds(shape.Center))
                Widen(self, ref around, NoEntry);
            hits |= PushOut(self, ref shape, from, ref around, shoved: false);
        }
        _touchingCount = around.Touching.First;
        _solidCount = around.Solids.First;
        for (int i = shovedFirst; i < _shovedCount; i++)
            _broadPhase.Update(_shoved[i].Slot, _shoved[i].Box);
        _shovedCount = shovedFirst;

        if (hits == MoveHits.None)
        {
            transform.Position = start + delta;
            shape.Center = startCenter + ground;
        }
        else
        {
            var moved = shape.Center - startCenter;
            transform.Position = new Vector3(start.X + moved.X, start.Y + delta.Y, start.Z + moved.Y);
        }
        Store(self, shape);
        return hits;
    }

    /// <summary>
    /// Where in <paramref name="near"/> the centre of a round shape of <paramref name="radius"/> may be with the
    /// shape clear of everything outside it (by more than rounding can blur).
    /// </summary>
    private static GroundBox Inside(in GroundBox near, float radius)
    {
        float far = MathF.Max(MathF.Max(MathF.Abs(near.MinX), MathF.Abs(near.MaxX)), MathF.Max(MathF.Abs(near.MinZ), MathF.Abs(near.MaxZ)));
        return near.Expanded(-(radius + GuardSlack * (1f + far * 0.004f)));
    }

    /// <summary>
    /// How many steps a walk of <paramref name="ground"/> is taken in, none longer than about the radius so that
    /// thin walls are not skipped, and each step's way. A walk of nothing is one step: it still leaves whatever
    /// the mover stands in.
    /// </summary>
    private static int StepsOf(Vector2 ground, float radius, out Vector2 step)
    {
        float length = ground.Length();
        float stepLength = MathF.Max(radius, MinimumMoveStep) * 0.9f;
        int steps = length > 0f ? Math.Clamp((int)MathF.Ceiling(length / stepLength), 1, MaximumMoveSteps) : 1;
        step = ground / steps;
        return steps;
    }

    /// <summary>
    /// Sorts a mover's neighbourhood once for the whole move: what the mover itself can touch, from the near
    /// results <paramref name="first"/> to <paramref name="end"/> (a mover noted by its slot's complement, so the
    /// pushes read nothing but shapes), and the solids any mover it shoves may be pushed into, from the wide
    /// ones <paramref name="firstSolid"/> to <paramref name="endSolid"/>. Both keep the order of the wide
    /// search, so pushes resolve in the same order as over the whole list, and a shove in open ground looks at
    /// nothing.
    /// </summary>
    private Neighbourhood Sort(int self, int first, int end, int firstSolid, int endSolid)
    {
        int touching = _touchingCount;
        int solids = _solidCount;
        ref readonly var me = ref _infos[self];
        uint touches = _layerMasks[me.Layer];
        for (int k = first; k < end; k++)
            TakeTouching(self, in me, touches, _query[k]);
        for (int k = firstSolid; k < endSolid; k++)
        {
            int slot = _querySolids[k];
            ref readonly var info = ref _infos[slot];
            if (!info.IsTrigger && !info.IsMover)
                Append(ref _solids, ref _solidCount, slot);
        }
        return new Neighbourhood
        {
            Touching = new QueryRange(touching, _touchingCount),
            Solids = new QueryRange(solids, _solidCount),
        };
    }

    /// <summary>
    /// Lists <paramref name="slot"/> among what the mover in <paramref name="self"/> (<paramref name="me"/>, whose
    /// layer touches the layers of <paramref name="touches"/>) can touch, if it can: the test of
    /// <see cref="CanTouch(int, int)"/> with the mover's side read once per move.
    /// </summary>
    private void TakeTouching(int self, in SlotInfo me, uint touches, int slot)
    {
        ref readonly var info = ref _infos[slot];
        if (info.IsTrigger || slot == self || info.Object == me.Object || (touches & (1u << info.Layer)) == 0)
            return;
        if (me.IgnoreCount != 0 && info.IgnoreCount != 0 && !CanTouch(self, slot))
            return;
        Append(ref _touching, ref _touchingCount, info.IsMover ? ~slot : slot);
    }

    /// <summary>
    /// The moving mover left its near neighbourhood: it reads what it can touch from the wide box from now on.
    /// The broad phase still stands as when the move began (shoved movers are told only at its end), so the
    /// list is what one look over the wide box would have given then, in its order, and the near list is a part
    /// of it. Returns where <paramref name="entry"/> is in it (a pass goes on from there), or -1.
    /// </summary>
    private int Widen(int self, ref Neighbourhood around, int entry)
    {
        WidenedMoves++;
        int first = _query.Count;
        _broadPhase.Query(around.Wide, _query, around.Ignores);
        _touchingCount = around.Touching.First;
        ref readonly var me = ref _infos[self];
        uint touches = _layerMasks[me.Layer];
        for (int k = first; k < _query.Count; k++)
            TakeTouching(self, in me, touches, _query[k]);
        _query.Truncate(first);
        around.Touching = new QueryRange(around.Touching.First, _touchingCount);
        around.Complete = true;
        if (entry == NoEntry)
            return -1;
        int at = Array.IndexOf(_touching, entry, around.Touching.First, _touchingCount - around.Touching.First);
        if (at < 0)
            throw new InvalidOperationException("A mover's near neighbour is missing from its whole neighbourhood.");
        return at - around.Touching.First;
    }

    /// <summary>
    /// Moves a round shape out of what it overlaps in <paramref name="around"/>: a moving mover out of the
    /// solids and movers it can touch (the movers it enters share the push), a <paramref name="shoved"/> one out
    /// of the solids only. A solid box whose footprint the centre entered on its way from
    /// <paramref name="from"/> (by the move or by the pushes) is left by the side it came in through, so no
    /// push can carry the shape through a wall.
    /// </summary>
    private MoveHits PushOut(int self, ref WorldShape shape, Vector2 from, ref Neighbourhood around, bool shoved)
    {
        var hits = MoveHits.None;
        var range = shoved ? around.Solids : around.Touching;
        if (range.First == range.End)
            return hits;
        var shapes = _shapes;
        for (int pass = 0; pass < PushOutPasses; pass++)
        {
            bool pushed = false;
            // Shoves store into the shapes but never add to the lists, so the span stays whole until a widening.
            ReadOnlySpan<int> list = (shoved ? _solids : _touching).AsSpan(range.First, range.End - range.First);
            for (int i = 0; i < list.Length; i++)
            {
                int entry = list[i];
                bool mover = entry < 0;
                int slot = mover ? ~entry : entry;
                if (shoved && !CanTouch(self, slot))
                    continue;
                ref readonly var otherShape = ref shapes[slot];
                var normal = Vector2.Zero;
                float depth = 0f;
                bool crossed = !mover && otherShape.Kind == ShapeKind.Box
                    && ShapeMath.CrossingPenetration(shape, otherShape, from, out normal, out depth);
                if (!crossed && !ShapeMath.Penetration(shape, otherShape, Vector2.UnitX, out normal, out depth))
                    continue;
                pushed = true;
                if (mover)
                {
                    float half = depth * 0.5f;
                    shape.Center += normal * half;
                    Shove(slot, -normal * half, ref around);
                    hits |= MoveHits.Mover;
                }
                else
                {
                    shape.Center += normal * depth;
                    hits |= MoveHits.Solid;
                }
                if (!shoved && !around.Holds(shape.Center))
                {
                    i = Widen(self, ref around, entry);
                    range = around.Touching;
                    list = _touching.AsSpan(range.First, range.End - range.First);
                }
            }
            if (!pushed)
                break;
        }
        return hits;
    }

    /// <summary>
    /// Pushes a mover aside on the ground; it leaves the solids (of the pusher's neighbourhood) it is pushed
    /// into but pushes no one else.
    /// </summary>
    private void Shove(int slot, Vector2 push, ref Neighbourhood around)
    {
        var mover = _colliders[slot]!;
        var shape = ShapeNow(slot, mover);
        var startCenter = shape.Center;
        shape.Center += push;
        PushOut(slot, ref shape, startCenter, ref around, shoved: true);
        var moved = shape.Center - startCenter;
        mover.Transform.Position += new Vector3(moved.X, 0f, moved.Y);
        _shapes[slot] = shape;
        _sources[slot].Found = false;
        if (_shovedCount == _shoved.Length)
            Array.Resize(ref _shoved, _shovedCount * 2);
        _shoved[_shovedCount++] = (slot, BroadBox(slot, shape));
    }

    /// <summary>
    /// Where <paramref name="mover"/>, unscaled but with <paramref name="radius"/>, would come to rest walking
    /// from <paramref name="from"/> by <paramref name="delta"/> with only the solids it can touch in its way:
    /// the way is taken in the steps of a move and slides along what it meets, leaving a box by the side it
    /// came in through. Nothing is moved or stored and other movers are not looked at, so it works for a mover
    /// out of the world too.
    /// </summary>
    internal MoveHits TraceSolids(CharacterMover mover, float radius, Vector3 from, Vector3 delta, out Vector3 end)
    {
        var center = from + Vector3.Transform(mover.Center, mover.Transform.Rotation);
        var shape = CapsuleCollider.UprightCapsule(center, Vector3.One, radius, MathF.Max(mover.Height, 2f * radius));
        var startCenter = shape.Center;
        var ground = new Vector2(delta.X, delta.Z);
        int steps = StepsOf(ground, shape.Radius, out var step);
        shape.Bottom += delta.Y;
        shape.Top += delta.Y;

        int first = _query.Count;
        int solidsFirst = _solidCount;
        var last = shape;
        last.Center += ground;
        _broadPhase.Query(shape.Bounds.Union(last.Bounds).Expanded(_contactOffset), _query, PushIgnores(mover.Object.Layer));
        for (int k = first; k < _query.Count; k++)
        {
            int slot = _query[k];
            ref readonly var info = ref _infos[slot];
            if (!info.IsTrigger && !info.IsMover && CanTouch(mover, _colliders[slot]!))
                Append(ref _solids, ref _solidCount, slot);
        }
        _query.Truncate(first);
        var solids = _solids.AsSpan(solidsFirst, _solidCount - solidsFirst);

        var hits = MoveHits.None;
        for (int i = 0; i < steps && solids.Length > 0; i++)
        {
            var stepFrom = shape.Center;
            shape.Center += step;
            for (int pass = 0; pass < PushOutPasses; pass++)
            {
                bool pushed = false;
                foreach (int slot in solids)
                {
                    var solid = ShapeNow(slot, _colliders[slot]!);
                    var normal = Vector2.Zero;
                    float depth = 0f;
                    bool crossed = solid.Kind == ShapeKind.Box
                        && ShapeMath.CrossingPenetration(shape, solid, stepFrom, out normal, out depth);
                    if (!crossed && !ShapeMath.Penetration(shape, solid, Vector2.UnitX, out normal, out depth))
                        continue;
                    shape.Center += normal * depth;
                    pushed = true;
                    hits = MoveHits.Solid;
                }
                if (!pushed)
                    break;
            }
        }
        _solidCount = solidsFirst;

        if (hits == MoveHits.None)
        {
            end = from + delta;
            return hits;
        }
        var moved = shape.Center - startCenter;
        end = new Vector3(from.X + moved.X, from.Y + delta.Y, from.Z + moved.Y);
        return hits;
    }

    /// <summary>
    /// A collider's shape from its placement now: the stored one while it is still what its transform and
    /// sizes give (nothing moved or changed it since it was found), else found again.
    /// </summary>
    private WorldShape ShapeNow(int slot, Collider collider) =>
        _sources[slot].IsCurrent ? _shapes[slot] : collider.ComputeShape();

    /// <summary>
    /// Finds a collider's shape from its object's placement and notes what it was found from. Reading the
    /// placement leaves the transform clean, so any later change moves its version on.
    /// </summary>
    private void TakeShape(int slot, Collider collider)
    {
        _shapes[slot] = collider.ComputeShape();
        var transform = collider.Transform;
        ref var source = ref _sources[slot];
        source = new ShapeSource { Transform = transform, TransformVersion = transform.Version, Found = true };
        Describe(ref source, collider);
    }

    /// <summary>A collider's own sizes changed: its shape is found again before anything reads it.</summary>
    internal void ShapeChanged(int slot)
    {
        ref var source = ref _sources[slot];
        source.Found = false;
        Describe(ref source, _colliders[slot]!);
    }

    /// <summary>
    /// Lets the broad phase make room for the kind a collider now belongs to (its layer was set), while it is
    /// still out of the world: pooled units given a crowd's layer at the level's start come in later for free.
    /// </summary>
    internal void Prepare(Collider collider)
    {
        // Pushes read the layer from the slot, so one in the world takes its new layer at once; the broad phase
        // takes it at the next step.
        if (collider.Slot >= 0)
        {
            _infos[collider.Slot].Layer = (byte)collider.Object.Layer;
            _sources[collider.Slot].Refilter = true;
        }
        if (collider.IsTrigger || collider.IsMover)
            _broadPhase.Prepare(FilterOf(collider));
    }

    /// <summary>What a collider's shape in the world was last found from (no transform: the slot is free).</summary>
    private struct ShapeSource
    {
        public Transform? Transform;
        public int TransformVersion;

        /// <summary>The stored shape was found from the transform (not left by a push) and the sizes have not changed since.</summary>
        public bool Found;

        /// <summary>The stored shape is exactly what the collider's placement and sizes give now.</summary>
        public readonly bool IsCurrent => Found && Transform!.Version == TransformVersion;

        /// <summary>What the shape is found from: the collider's form, centre (in its object's space) and sizes.</summary>
        public ShapeForm Form;
        public Vector3 Point;
        public float Radius;
        public float Height;

        /// <summary>A slot whose collider may have placed the same point in the world this step (only a hint).</summary>
        public int Partner;

        /// <summary>The object's layer changed: the broad phase is told the collider's filter at the next step.</summary>
        public bool Refilter;
    }

    /// <summary>
    /// What pushes and the pair loop need of a collider in the world, kept by slot beside its shape so that
    /// they read one array in order instead of the collider and its object. Refreshed on entry, on a change of
    /// layer and of the pairs it ignores.
    /// </summary>
    private struct SlotInfo
    {
        /// <summary>The collider's object (compared, never read): null for a free slot.</summary>
        public SceneObject? Object;
        public int Id;
        public int Epoch;

        /// <summary>How many colliders this one ignores, and (when only one) that one's number.</summary>
        public int IgnoreCount;
        public int OnlyIgnored;
        public byte Layer;
        public bool IsTrigger;
        public bool IsMover;
    }

    /// <summary>The category and ignore mask of a collider in the broad phase: its layer and the layers it touches.</summary>
    private ProxyFilter FilterOf(Collider collider)
    {
        int layer = collider.Object.Layer;
        ulong category = (1UL << layer) | (collider.IsTrigger ? TriggerCategory : 0UL);
        return new ProxyFilter(category, ~(ulong)_layerMasks[layer] & uint.MaxValue);
    }

    /// <summary>What a push never looks at: triggers and the layers the mover's layer does not touch.</summary>
    private ulong PushIgnores(int layer) => TriggerCategory | (~(ulong)_layerMasks[layer] & uint.MaxValue);

    /// <summary>A stretch of one of the neighbourhood lists: one mover's share of it.</summary>
    private readonly record struct QueryRange(int First, int End);

    /// <summary>
    /// A mover's neighbourhood sorted for its move: what it can touch, and the solids a mover it shoves may meet;
    /// and while what it can touch is only the near part, where its centre must stay for that to be all.
    /// </summary>
    private struct Neighbourhood
    {
        public QueryRange Touching;
        public QueryRange Solids;

        /// <summary>What the mover can touch is taken from the wide box (no guard any more).</summary>
        public bool Complete;
        public GroundBox Inner;
        public GroundBox Wide;
        public ulong Ignores;

        public readonly bool Holds(Vector2 center) => Complete ||
            center.X >= Inner.MinX && center.X <= Inner.MaxX && center.Y >= Inner.MinZ && center.Y <= Inner.MaxZ;
    }

    /// <summary>Keeps a shape left by a move or push; the next step finds it again from the placement.</summary>
    private void Store(int slot, in WorldShape shape)
    {
        _shapes[slot] = shape;
        _sources[slot].Found = false;
        _broadPhase.Update(slot, BroadBox(slot, shape));
    }

    /// <summary>A mover's box is grown by the contact offset so that the broad phase finds what it merely touches.</summary>
    private GroundBox BroadBox(int slot, in WorldShape shape) =>
        _infos[slot].IsMover ? shape.Bounds.Expanded(_contactOffset) : shape.Bounds;

    private static void Append(ref int[] list, ref int count, int slot)
    {
        if (count == list.Length)
            Array.Resize(ref list, list.Length * 2);
        list[count++] = slot;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(name, layer, "A layer is 0 to 31.");
    }
}

/// <summary>
/// Physics steps run and the time (in <see cref="Stopwatch"/> ticks) spent taking shapes, finding pairs, testing
/// their shapes, and comparing contacts and telling them (with the handlers' own time).
/// </summary>
internal readonly record struct StepTimes(long Steps, long Shapes, long Pairs, long Overlaps, long Notices);
