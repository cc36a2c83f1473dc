using System.Numerics;
using Throng.Engine.Physics;

namespace Throng.Engine.Tests.Physics;

/// <summary>Contacts are told in the order of their pair keys, however many a step finds and in whatever order.</summary>
public class ContactOrderTests
{
    [Theory]
    [InlineData(40, 0)]
    [InlineData(150, 0)]
    [InlineData(150, 4_194_250)]
    public void Many_contacts_begun_in_one_step_are_told_in_the_order_their_colliders_came_into_the_world(int ring, int skippedNumbers)
    {
        // Small triggers in a ring around two big ones, entered in an order the grid's cells do not follow; the
        // second hub comes in halfway, so that it is the lower number of half its pairs and the higher of the
        // rest; numbers skipped after the first hub make the ring's numbers many digits long, across a digit's wrap.
        var fixture = new PhysicsFixture();
        var hub = fixture.Add("Hub", Shape.TriggerSphere, Vector3.Zero);
        ((SphereCollider)hub).Radius = 3f;
        for (int i = 0; i < skippedNumbers; i++)
            fixture.Physics.NextColliderId();
        Collider? second = null;
        var names = new List<string>();
        for (int i = 0; i < ring; i++)
        {
            if (i == ring / 2)
            {
                second = fixture.Add("Second", Shape.TriggerSphere, Vector3.Zero);
                ((SphereCollider)second).Radius = 3f;
            }
            int spot = i * 17 % ring;
            float angle = spot * MathF.Tau / ring;
            string name = $"T{i:000}";
            names.Add(name);
            fixture.Add(name, Shape.TriggerSphere, new Vector3(MathF.Cos(angle) * 3f, 0f, MathF.Sin(angle) * 3f));
        }

        fixture.Step();

        Assert.Equal(names.Select(name => $"begin Hub>{name}"), PhysicsFixture.NoticesOf(hub).Where(n => n.StartsWith("begin Hub>T", StringComparison.Ordinal)));
        Assert.Equal(names.Select(name => $"begin Second>{name}"), PhysicsFixture.NoticesOf(second!).Where(n => n.StartsWith("begin Second>T", StringComparison.Ordinal)));
    }

    public enum PairOrder
    {
        /// <summary>The pairs in the opposite order.</summary>
        Reversed,

        /// <summary>The pairs in an order shuffled anew each step.</summary>
        Shuffled,

        /// <summary>Each pair with its two sides swapped.</summary>
        Swapped,

        /// <summary>Shuffled, and every other pair swapped.</summary>
        ShuffledAndSwapped,
    }

    [Theory]
    [InlineData(PairOrder.Reversed)]
    [InlineData(PairOrder.Shuffled)]
    [InlineData(PairOrder.Swapped)]
    [InlineData(PairOrder.ShuffledAndSwapped)]
    public void Every_notice_and_every_position_are_the_same_whatever_order_the_pairs_are_found_in(PairOrder order)
    {
        var found = new CrowdsCrossing(broadPhase: null);
        var reordered = new CrowdsCrossing(new ReorderedBroadPhase(order));
        for (int frame = 0; frame < 160; frame++)
        {
            found.Frame(frame);
            reordered.Frame(frame);
            Assert.Equal(found.Notices, reordered.Notices);
            for (int i = 0; i < found.Movers.Count; i++)
                Assert.True(found.Movers[i].Transform.Position == reordered.Movers[i].Transform.Position, $"frame {frame}: {found.Movers[i].Object.Name} moved elsewhere");
        }
        // The scene must tell enough to order: contacts beginning and ending in numbers, between every sort.
        var notices = found.Notices;
        Assert.True(notices.Count(n => n.StartsWith("begin", StringComparison.Ordinal)) > 200, $"{notices.Count} notices");
        Assert.True(notices.Count(n => n.StartsWith("end", StringComparison.Ordinal)) > 100, $"{notices.Count} notices");
        Assert.Contains(notices, n => n.StartsWith("begin TA", StringComparison.Ordinal) && n.Contains(">TB", StringComparison.Ordinal));
        Assert.Contains(notices, n => n.StartsWith("begin A", StringComparison.Ordinal) && n.Contains(">Post", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two crowds of movers, each carrying a trigger that hears the other crowd's, walking through each other
    /// past posts and a zone; now and then a unit leaves the world and comes back. Every notice of the world is
    /// logged in the order told.
    /// </summary>
    private sealed class CrowdsCrossing
    {
        private readonly PhysicsFixture _fixture = new();
        private readonly Random _random = new(5);

        public CrowdsCrossing(IBroadPhase? broadPhase)
        {
            if (broadPhase != null)
                _fixture.Physics.UseBroadPhase(broadPhase);
            var physics = _fixture.Physics;
            // Bodies on 1 and 2 push each other; triggers on 3 and 4 hear only each other and the zone (5).
            for (int layer = 0; layer < 6; layer++)
            {
                physics.IgnoreLayerCollision(3, layer, layer is not (4 or 5));
                physics.IgnoreLayerCollision(4, layer, layer is not (3 or 5));
            }
            Log(_fixture.Add("Zone", Shape.TriggerSphere, new Vector3(0f, 0f, 0f), layer: 5));
            ((SphereCollider)_fixture.World.FindObject("Zone")!.GetComponent<SphereCollider>()!).Radius = 2.5f;
            for (int i = 0; i < 3; i++)
                Log(_fixture.Add($"Post{i}", Shape.SolidSphere, new Vector3(-1.5f + i * 1.5f, 0f, i - 1f)));
            for (int i = 0; i < 40; i++)
            {
                AddUnit($"A{i}", new Vector3(-6f - i % 6 * 0.9f, 0f, -3f + i / 6 * 0.9f), 1, 3);
                AddUnit($"B{i}", new Vector3(6f + i % 6 * 0.95f, 0f, -2.5f + i / 6 * 0.95f), 2, 4);
            }
        }

        public List<CharacterMover> Movers { get; } = [];
        public List<string> Notices { get; } = [];

        public void Frame(int frame)
        {
            // Every seventh frame a unit leaves the world, and comes back three frames later.
            if (frame % 7 == 0)
                Movers[_random.Next(Movers.Count)].Object.SetActive(false);
            foreach (var mover in Movers)
            {
                if (!mover.Object.ActiveSelf && frame % 7 == 3)
                    mover.Object.SetActive(true);
            }
            foreach (var mover in Movers)
            {
                if (!mover.IsInPhysicsWorld)
                    continue;
                float way = mover.Object.Name[0] == 'A' ? 0.1f : -0.1f;
                mover.Move(new Vector3(way, 0f, ((float)_random.NextDouble() - 0.5f) * 0.08f));
            }
            _fixture.Step();
        }

        private void AddUnit(string name, Vector3 position, int bodyLayer, int triggerLayer)
        {
            var mover = _fixture.AddMover(name, position, 0.4f, bodyLayer);
            Log(mover);
            Movers.Add(mover);
            var trigger = _fixture.World.CreateObject($"T{name}", mover.Transform);
            trigger.Layer = triggerLayer;
            trigger.AddComponent<ContactRecorder>();
            Log(trigger.AddComponent<SphereCollider>(c => { c.Radius = 0.55f; c.IsTrigger = true; }));
        }

        private void Log(Collider collider) =>
            collider.Object.GetComponent<ContactRecorder>()!.OnNotice = (self, other, begin) =>
                Notices.Add($"{(begin ? "begin" : "end")} {self.Object.Name}>{other.Object.Name}");
    }

    /// <summary>The grid's pairs handed back in another order (and with their sides swapped, if asked).</summary>
    private sealed class ReorderedBroadPhase(PairOrder order) : IBroadPhase
    {
        private readonly SpatialHashGrid _grid = new();
        private readonly PairBuffer _found = new();
        private readonly Random _random = new(9);
        private readonly List<(int A, int B)> _list = [];

        public void Add(int proxy, in GroundBox box, bool reporting, ProxyFilter filter = default) => _grid.Add(proxy, box, reporting, filter);

        public void SetFilter(int proxy, ProxyFilter filter) => _grid.SetFilter(proxy, filter);

        public void Update(int proxy, in GroundBox box) => _grid.Update(proxy, box);

        public void Remove(int proxy) => _grid.Remove(proxy);

        public void Query(in GroundBox box, IntBuffer results, ulong ignores = 0) => _grid.Query(box, results, ignores);

        public void QuerySolids(in GroundBox box, IntBuffer results, ulong ignores) => _grid.QuerySolids(box, results, ignores);

        public void Prepare(ProxyFilter filter) => _grid.Prepare(filter);

        public void Reserve(int proxies) => _grid.Reserve(proxies);

        public void FindPairs(PairBuffer pairs)
        {
            _found.Clear();
            _grid.FindPairs(_found);
            _list.Clear();
            for (int i = 0; i < _found.Count; i++)
                _list.Add(_found[i]);
            if (order == PairOrder.Reversed)
                _list.Reverse();
            else if (order is PairOrder.Shuffled or PairOrder.ShuffledAndSwapped)
                _random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_list));
            for (int i = 0; i < _list.Count; i++)
            {
                var (a, b) = _list[i];
                bool swap = order == PairOrder.Swapped || (order == PairOrder.ShuffledAndSwapped && i % 2 == 1);
                pairs.Add(swap ? b : a, swap ? a : b);
            }
        }
    }
}
