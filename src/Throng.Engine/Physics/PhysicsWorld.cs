using System.Diagnostics;
using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Physics;

/// <summary>
/// The colliders and character movers of a world and the contacts between them. Each physics step (after
/// FixedUpdate) every collider's shape is taken from its object, a broad phase over the ground plane finds
/// the pairs that may touch, and the begin and end notices of contacts go to the
/// <see cref="IContactHandler"/> components of both objects: ends first, then begins, each list in a fixed
/// order so that a seeded run repeats exactly. Movers the step finds overlapping are pushed apart before the
/// notices go out (see <see cref="CharacterMover"/>).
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
    /// How far (in mover radii) around its way a slide looks for solids: the slide's pushes may carry the mover
    /// a little off its straight way.
    /// </summary>
    private const float SlideReach = 0.5f;

    /// <summary>How far (in mover radii) from where it stood a pushed mover's solids are looked for.</summary>
    private const float SeparationReach = 1f;

    /// <summary>
    /// Room kept between a pushed mover and the solids near it before their tests are skipped: an absolute part and
    /// one growing with the distance from the origin (the rounding of coordinates grows with them).
    /// </summary>
    private const float ClearSlack = 1e-3f;
    private const float ClearSlackPerMetre = 1e-4f;

    /// <summary>Passes over the movers in contact that a step makes to push them apart.</summary>
    private const int SeparationPasses = 4;

    /// <summary>The category bit of triggers (above the 32 layer bits): pushes never look at triggers.</summary>
    private const ulong TriggerCategory = 1UL << 32;

    private readonly uint[] _layerMasks = new uint[32];
    private readonly HashSet<ulong> _ignoredPairs = [];
    private readonly ContactTracker _contacts = new();
    private readonly PairBuffer _pairs = new();
    private readonly IntBuffer _query = new();
    // Pairs of movers found overlapping by a step, pushed apart in the order of their pair keys once all are known;
    // by contact (where it is in the order found), which pair it is, counted from one (zero for none).
    private (int A, int B)[] _crowdedPairs = new (int, int)[64];
    private int[] _crowdedOfContact = new int[256];
    private int[] _crowdedOrder = new int[64];
    private int _crowdedCount;
    // The movers of the step's overlapping pairs packed side by side: the shape each now has, where it stood, its
    // slot and the solids near it (a stretch of _solids); by slot, where each is packed and the step it was.
    private WorldShape[] _packedShapes = new WorldShape[64];
    private Vector2[] _packedFrom = new Vector2[64];
    private int[] _packedSlots = new int[64];
    private (int First, int Count)[] _packedSolids = new (int, int)[64];
    // How far (squared) each packed mover may go from where it stood before it can meet a solid listed for it.
    private float[] _packedClear = new float[64];
    private (int A, int B)[] _packedPairs = new (int, int)[128];
    private int[] _packedIndex = new int[64];
    private int[] _packedStamps = new int[64];
    private int _separationStamp;
    private readonly List<Collider> _renumbered = new(16);
    // Solids a slide or push may meet, listed per slide.
    private NearSolid[] _solids = new NearSolid[16];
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
        // Contacts are what the moves left: two movers pressed together are in contact, though the step then
        // parts them to just touching (and a trigger riding on one as wide as its body would touch the other
        // only then). The movers parted, and what rides on them, have their shapes found at their next use.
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
            ref readonly var shapeA = ref _shapes[slotA];
            ref readonly var shapeB = ref _shapes[slotB];
            if (!ShapeMath.Overlaps(shapeA, shapeB, trigger ? 0f : _contactOffset))
                continue;
            int contact = _contacts.AddCurrent(_colliders[slotA]!, a.Id, a.Epoch, _colliders[slotB]!, b.Id, b.Epoch);
            if (!trigger && a.IsMover && b.IsMover && ShapeMath.Overlaps(shapeA, shapeB, 0f))
                NoteCrowded(slotA, slotB, a.Id, b.Id, contact);
        }
        long overlapped = Stopwatch.GetTimestamp();
        // Room to mark every contact, made in the step the contacts' lists grew.
        if (_crowdedOfContact.Length < _contacts.Capacity)
            Array.Resize(ref _crowdedOfContact, _contacts.Capacity);
        if (_crowdedCount > 0)
            SeparateCrowded();
        long separated = Stopwatch.GetTimestamp();
        _contacts.Finish(this);
        var times = StepTimes;
        StepTimes = new StepTimes(times.Steps + 1, times.Shapes + (shaped - started), times.Pairs + (paired - shaped),
            times.Overlaps + (overlapped - paired), times.Separation + (separated - overlapped),
            times.Notices + (Stopwatch.GetTimestamp() - separated));
    }

    /// <summary>Steps run so far and the time spent in each part of them (for the scale benchmark).</summary>
    internal StepTimes StepTimes { get; private set; }

    /// <summary>Pairs of movers the steps so far found overlapping, movers they pushed, and passes they made over the pairs.</summary>
    internal (long Pairs, long Movers, long Passes) Separations { get; private set; }

    /// <summary>
    /// True if the world would use the shape it holds for a collider as it is (nothing moved or changed the
    /// collider since the shape was found); else it finds the shape afresh before any use.
    /// </summary>
    internal bool HoldsCurrentShape(Collider collider) => collider.Slot >= 0 && _sources[collider.Slot].IsCurrent;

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
    internal bool CanTouch(int slotA, int slotB)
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
            // Room to part a crowd pressed together whole, made as its colliders come in rather than when it
            // first presses in the middle of a level.
            EnsureLength(ref _crowdedPairs, 2 * _colliders.Length);
            EnsureLength(ref _crowdedOrder, 2 * _colliders.Length);
            EnsureLength(ref _solids, _colliders.Length);
            EnsureLength(ref _packedPairs, 2 * _colliders.Length);
            Array.Resize(ref _packedShapes, _colliders.Length);
            Array.Resize(ref _packedFrom, _colliders.Length);
            Array.Resize(ref _packedSlots, _colliders.Length);
            Array.Resize(ref _packedSolids, _colliders.Length);
            Array.Resize(ref _packedClear, _colliders.Length);
            Array.Resize(ref _packedIndex, _colliders.Length);
            Array.Resize(ref _packedStamps, _colliders.Length);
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
        var hits = Slide(mover, self, ref shape, delta);
        if (hits == MoveHits.None)
        {
            transform.Position = start + delta;
            shape.Center = startCenter + new Vector2(delta.X, delta.Z);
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
    /// Where <paramref name="mover"/>, unscaled but with <paramref name="radius"/>, would come to rest walking
    /// from <paramref name="from"/> by <paramref name="delta"/> with only the solids it can touch in its way:
    /// the steps and slides of a move. Nothing is moved or stored, so it works for a mover out of the world too.
    /// </summary>
    internal MoveHits TraceSolids(CharacterMover mover, float radius, Vector3 from, Vector3 delta, out Vector3 end)
    {
        var center = from + Vector3.Transform(mover.Center, mover.Transform.Rotation);
        var shape = CapsuleCollider.UprightCapsule(center, Vector3.One, radius, MathF.Max(mover.Height, 2f * radius));
        var startCenter = shape.Center;
        var hits = Slide(mover, mover.Slot, ref shape, delta);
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
    /// Walks a mover's round <paramref name="shape"/> by <paramref name="delta"/> among the solids it can touch
    /// (<paramref name="self"/> is its slot, or -1 out of the world): the ground part in steps no longer than
    /// about the radius, so that thin walls are not skipped, each step leaving what it entered and keeping the
    /// rest of the step (a slide). With nothing in the way the shape's centre is left where it started: the
    /// caller places it at the whole way, to the bit.
    /// </summary>
    private MoveHits Slide(CharacterMover mover, int self, ref WorldShape shape, Vector3 delta)
    {
        var ground = new Vector2(delta.X, delta.Z);
        int steps = StepsOf(ground, shape.Radius, out var step);
        shape.Bottom += delta.Y;
        shape.Top += delta.Y;
        int solidsFirst = _solidCount;
        ListSolids(mover, self, RoundWay(shape.Center, shape.Center + ground, shape.Radius, MathF.Max(_contactOffset, shape.Radius * SlideReach)));
        var solids = _solids.AsSpan(solidsFirst, _solidCount - solidsFirst);
        var hits = MoveHits.None;
        for (int i = 0; i < steps && solids.Length > 0; i++)
        {
            var stepFrom = shape.Center;
            shape.Center += step;
            hits |= LeaveSolids(ref shape, stepFrom, solids);
        }
        _solidCount = solidsFirst;
        return hits;
    }

    /// <summary>
    /// The box a round shape of <paramref name="radius"/> covers going from <paramref name="from"/> to
    /// <paramref name="to"/>, grown by <paramref name="margin"/>: its bounds at both ends, joined and grown, to the
    /// bit, worked out in registers (a mover's shape is always round).
    /// </summary>
    private static GroundBox RoundWay(Vector2 from, Vector2 to, float radius, float margin) => new(
        MathF.Min(from.X - radius, to.X - radius) - margin, MathF.Min(from.Y - radius, to.Y - radius) - margin,
        MathF.Max(from.X + radius, to.X + radius) + margin, MathF.Max(from.Y + radius, to.Y + radius) + margin);

    /// <summary>
    /// Lists, on <see cref="_solids"/>, the solid colliders over <paramref name="box"/> that the mover in slot
    /// <paramref name="self"/> can touch, or <paramref name="mover"/> out of the world (-1). A mover in the world is
    /// known by its slot alone, which keeps its layer: the step's pushes never read the mover itself.
    /// </summary>
    private void ListSolids(CharacterMover? mover, int self, in GroundBox box)
    {
        int first = _query.Count;
        _broadPhase.QuerySolids(box, _query, PushIgnores(self >= 0 ? _infos[self].Layer : mover!.Object.Layer));
        for (int k = first; k < _query.Count; k++)
        {
            int slot = _query[k];
            ref readonly var info = ref _infos[slot];
            if (!info.IsTrigger && !info.IsMover && (self >= 0 ? CanTouch(self, slot) : CanTouch(mover!, _colliders[slot]!)))
            {
                if (_solidCount == _solids.Length)
                    Array.Resize(ref _solids, _solidCount * 2);
                var solid = ShapeNow(slot, _colliders[slot]!);
                _solids[_solidCount++] = new NearSolid(solid, solid.Bounds);
            }
        }
        _query.Truncate(first);
    }

    /// <summary>
    /// Moves a round shape out of the <paramref name="solids"/> it overlaps. A box whose footprint the centre
    /// entered on its way from <paramref name="from"/> is left by the side it came in through, so that no push
    /// carries the shape out through the far side of a thin wall.
    /// </summary>
    private static MoveHits LeaveSolids(ref WorldShape shape, Vector2 from, ReadOnlySpan<NearSolid> solids)
    {
        var hits = MoveHits.None;
        for (int pass = 0; pass < PushOutPasses; pass++)
        {
            bool pushed = false;
            // What the shape may touch on its way here: a solid whose box is clear of it is passed over.
            var way = RoundWay(from, shape.Center, shape.Radius, 0f);
            foreach (ref readonly var near in solids)
            {
                if (!way.Overlaps(near.Box))
                    continue;
                ref readonly var solid = ref near.Shape;
                var normal = Vector2.Zero;
                float depth = 0f;
                bool crossed = solid.Kind == ShapeKind.Box
                    && ShapeMath.CrossingPenetration(shape, solid, from, out normal, out depth);
                if (!crossed && !ShapeMath.Penetration(shape, solid, Vector2.UnitX, out normal, out depth))
                    continue;
                shape.Center += normal * depth;
                pushed = true;
                hits = MoveHits.Solid;
                way = RoundWay(from, shape.Center, shape.Radius, 0f);
            }
            if (!pushed)
                break;
        }
        return hits;
    }

    /// <summary>A solid a slide or push may meet, with its shape and box as they were when it was listed.</summary>
    private readonly struct NearSolid(WorldShape shape, GroundBox box)
    {
        public readonly WorldShape Shape = shape;
        public readonly GroundBox Box = box;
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
    /// Notes a pair of movers in contact, to be pushed apart (if they overlap) once every pair of the step is
    /// known. Marked on its contact, so that the pushes go in the order of the pair keys (the contacts' sorted
    /// order) however the pairs were found.
    /// </summary>
    private void NoteCrowded(int slotA, int slotB, int idA, int idB, int contact)
    {
        if (_crowdedOfContact.Length < _contacts.Capacity)
            Array.Resize(ref _crowdedOfContact, _contacts.Capacity);
        if (_crowdedCount == _crowdedPairs.Length)
        {
            Array.Resize(ref _crowdedPairs, _crowdedCount * 2);
            Array.Resize(ref _crowdedOrder, _crowdedCount * 2);
            Array.Resize(ref _packedPairs, _crowdedCount * 2);
        }
        _crowdedPairs[_crowdedCount++] = idA < idB ? (slotA, slotB) : (slotB, slotA);
        _crowdedOfContact[contact] = _crowdedCount;
    }

    /// <summary>
    /// Pushes apart the movers that overlap, each pair in the order of its key sharing the push half and half
    /// (the one numbered first goes along the fallback direction should their centres meet), in a few passes,
    /// since parting one pair may press another together; a mover pushed into a wall leaves it at once. Then
    /// places every mover that moved. Pairs that did not overlap when the step began wait for the next one.
    /// </summary>
    /// <remarks>
    /// The movers of the pairs are packed side by side first (their shapes, where they stood, the solids near
    /// them), so that the passes read a few kilobytes in order instead of the whole world's shapes.
    /// </remarks>
    private void SeparateCrowded()
    {
        // The contacts are sorted by pair key once, for this and for their notices; the marked ones are the pairs.
        int sorted = 0;
        foreach (int contact in _contacts.SortedCurrent())
        {
            int crowded = _crowdedOfContact[contact];
            if (crowded != 0)
            {
                _crowdedOfContact[contact] = 0;
                _crowdedOrder[sorted++] = crowded - 1;
            }
        }
        _separationStamp++;
        int solidsFirst = _solidCount;
        int packed = 0;
        for (int k = 0; k < _crowdedCount; k++)
        {
            var (a, b) = _crowdedPairs[_crowdedOrder[k]];
            _packedPairs[k] = (Pack(a, ref packed), Pack(b, ref packed));
        }
        var shapes = _packedShapes.AsSpan(0, packed);
        var pairs = _packedPairs.AsSpan(0, _crowdedCount);
        int passes = 0;
        for (int pass = 0; pass < SeparationPasses; pass++)
        {
            bool pushed = false;
            passes++;
            foreach (var (a, b) in pairs)
            {
                if (!ShapeMath.Penetration(shapes[a], shapes[b], Vector2.UnitX, out var normal, out float depth))
                    continue;
                var half = normal * (depth * 0.5f);
                var fromA = shapes[a].Center;
                var fromB = shapes[b].Center;
                shapes[a].Center = fromA + half;
                shapes[b].Center = fromB - half;
                // One pushed into a wall leaves it at once, so that the pair's next push sees where it really is.
                KeepOutOfSolids(a, fromA);
                KeepOutOfSolids(b, fromB);
                pushed = true;
            }
            if (!pushed)
                break;
        }
        int moved = 0;
        for (int i = 0; i < packed; i++)
        {
            var shape = shapes[i];
            var from = _packedFrom[i];
            if (shape.Center == from)
                continue;
            moved++;
            int slot = _packedSlots[i];
            var way = shape.Center - from;
            if (way.LengthSquared() > shape.Radius * shape.Radius * (SeparationReach * SeparationReach))
            {
                // Pushed farther than its solids were looked for: it leaves any it was pushed into or across.
                int first = _solidCount;
                ListSolids(null, slot, RoundWay(from, shape.Center, shape.Radius, _contactOffset));
                LeaveSolids(ref shape, from, _solids.AsSpan(first, _solidCount - first));
                _solidCount = first;
                way = shape.Center - from;
            }
            // The slot keeps the mover's transform: the mover itself is not read.
            _sources[slot].Transform!.Position += new Vector3(way.X, 0f, way.Y);
            Store(slot, shape);
        }
        _solidCount = solidsFirst;
        var counts = Separations;
        Separations = (counts.Pairs + _crowdedCount, counts.Movers + moved, counts.Passes + passes);
        _crowdedCount = 0;
    }

    /// <summary>
    /// Where a mover of the step's pairs is packed (packing it, with where it stands and the solids near it, the
    /// first time it is met).
    /// </summary>
    private int Pack(int slot, ref int packed)
    {
        if (_packedStamps[slot] == _separationStamp)
            return _packedIndex[slot];
        _packedStamps[slot] = _separationStamp;
        _packedIndex[slot] = packed;
        ref readonly var shape = ref _shapes[slot];
        _packedShapes[packed] = shape;
        _packedFrom[packed] = shape.Center;
        _packedSlots[packed] = slot;
        int first = _solidCount;
        ListSolids(null, slot, RoundWay(shape.Center, shape.Center, shape.Radius, shape.Radius * SeparationReach + _contactOffset));
        _packedSolids[packed] = (first, _solidCount - first);
        _packedClear[packed] = ClearRoom(shape, _solids.AsSpan(first, _solidCount - first));
        return packed++;
    }

    /// <summary>
    /// How far (squared) a round shape's centre may go from where it stands before it can meet any of
    /// <paramref name="solids"/> (their ground distance less its radius, less a slack far above any rounding of
    /// the tests), or -1 if it may meet one at once. Heights are left out: a vertical gap only keeps them apart.
    /// </summary>
    private static float ClearRoom(in WorldShape shape, ReadOnlySpan<NearSolid> solids)
    {
        if (solids.IsEmpty)
            return -1f;
        float clear = float.PositiveInfinity;
        foreach (ref readonly var near in solids)
            clear = MathF.Min(clear, ShapeMath.GroundDistance(shape.Center, near.Shape));
        float slack = ClearSlack + ClearSlackPerMetre * (MathF.Abs(shape.Center.X) + MathF.Abs(shape.Center.Y));
        clear -= shape.Radius + slack;
        return clear > 0f && float.IsFinite(clear) ? clear * clear : -1f;
    }

    /// <summary>
    /// A pushed mover leaves the solids near it, unless it and where it was before the push are both still
    /// within the room it had clear of them all when packed: then no test could find it in one, and none is made.
    /// </summary>
    private void KeepOutOfSolids(int packed, Vector2 from)
    {
        var (first, count) = _packedSolids[packed];
        if (count == 0)
            return;
        ref var shape = ref _packedShapes[packed];
        var start = _packedFrom[packed];
        float clear = _packedClear[packed];
        if (Vector2.DistanceSquared(shape.Center, start) < clear && Vector2.DistanceSquared(from, start) < clear)
            return;
        LeaveSolids(ref shape, from, _solids.AsSpan(first, count));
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

    /// <summary>
    /// Keeps a shape left by a move or push; the next step finds it again from the placement and tells the broad
    /// phase of it. Only a mover that a slide's search for solids may meet is told now as well (one in a kind
    /// that holds a solid): the others are told once per step, not once per move.
    /// </summary>
    private void Store(int slot, in WorldShape shape)
    {
        _shapes[slot] = shape;
        _sources[slot].Found = false;
        if (!_broadPhase.WaitsForPairs(slot))
            _broadPhase.Update(slot, BroadBox(slot, shape));
    }

    /// <summary>A mover's box is grown by the contact offset so that the broad phase finds what it merely touches.</summary>
    private GroundBox BroadBox(int slot, in WorldShape shape) =>
        _infos[slot].IsMover ? shape.Bounds.Expanded(_contactOffset) : shape.Bounds;

    private static void EnsureLength<T>(ref T[] array, int length)
    {
        if (array.Length < length)
            Array.Resize(ref array, length);
    }


    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(name, layer, "A layer is 0 to 31.");
    }
}

/// <summary>
/// Physics steps run and the time (in <see cref="Stopwatch"/> ticks) spent taking shapes, finding pairs, testing
/// their shapes, pushing overlapping movers apart, and comparing contacts and telling them (with the handlers'
/// own time).
/// </summary>
internal readonly record struct StepTimes(long Steps, long Shapes, long Pairs, long Overlaps, long Separation, long Notices);
