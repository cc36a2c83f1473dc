/*
 * Checks how transforms turn local placement into world placement, and that the placement they
 * keep cached never goes stale. Small cases compare with positions worked out by hand, within a
 * tolerance. Random and deep-chain cases compare exactly with the Fresh helpers at the end, which
 * climb the parent chain and use local values alone, so they cannot share a stale cache with the
 * code under test. Each hierarchy test builds its own host, and the random ones take fixed seeds,
 * so a failure repeats with the same steps.
 */
using System.Numerics;
using Throng.Engine.Platform;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Scenes;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The distance must be strictly below the tolerance, so a result holding NaN fails too: a
    /// comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Positive pitch tips forward down and positive yaw swings +Z towards +X. In the last row,
    /// pitch 45 takes (0, 0, 1) to (0, -0.71, 0.71), and yaw 90 then takes that to (0.71, -0.71,
    /// 0). Roll turns about forward itself, so the row with roll alone leaves it in place.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerForwards => new()
    {
        // Euler angles (degrees), where forward (+Z) points
        { new Vector3(0, 0, 0), Vector3.UnitZ },
        { new Vector3(0, 90, 0), Vector3.UnitX },
        { new Vector3(0, -90, 0), -Vector3.UnitX },
        { new Vector3(90, 0, 0), -Vector3.UnitY },
        { new Vector3(-90, 0, 0), Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitZ },
        { new Vector3(45, 90, 0), Vector3.Normalize(new Vector3(1, -1, 0)) },
    };

    [Theory]
    [MemberData(nameof(EulerForwards))]
    public void Euler_angles_turn_forward_and_read_back(Vector3 euler, Vector3 forward)
    {
        var rotation = Rotations.FromEuler(euler);
        AssertNear(forward, Vector3.Transform(Vector3.UnitZ, rotation));

        // The rotations are compared rather than the angles, because different angles can stand
        // for one rotation: with pitch at 90 or -90, yaw and roll turn about the same line.
        var back = Rotations.FromEuler(Rotations.ToEuler(rotation));
        Assert.True(Rotations.Angle(rotation, back) < 0.01f, $"{euler} read back as {Rotations.ToEuler(rotation)}");
    }

    [Fact]
    public void Euler_angles_read_back_in_zero_to_360_with_roll_applied_first()
    {
        var euler = Rotations.ToEuler(Rotations.FromEuler(new Vector3(-30, 200, 10)));
        // Only the pitch changes its number on the way back: -30 + 360 = 330. The tolerance is in
        // degrees here.
        AssertNear(new Vector3(330, 200, 10), euler, 0.01f);

        // Roll about forward first, then pitch, then yaw: right ends up turned by the roll.
        var rolled = Rotations.FromEuler(0, 90, 90);
        // Roll 90 takes +X to +Y, and yaw about Y then leaves it there. With yaw first, +X would
        // go to -Z and the roll about Z would leave it there, so this one vector tells the two
        // orders apart.
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, rolled));
    }

    [Fact]
    public void Look_rotation_faces_the_direction_with_up_kept()
    {
        var rotation = Rotations.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, rotation));
        // Up stays exactly up only because the direction is level; a tilted direction would tip
        // it.
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, rotation));
        // A zero direction has nothing to face, and the answer is exactly the identity, with no
        // NaN from normalising a zero length.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Vector3.UnitY));
        // Straight up still gives a valid rotation.
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY)));
    }

    [Fact]
    public void Lerp_blends_the_short_way_and_stays_normalised()
    {
        var a = Rotations.FromEuler(0, 350, 0);
        var b = Rotations.FromEuler(0, 10, 0);
        var half = Rotations.Lerp(a, b, 0.5f);
        // From 350 to 10 degrees the short way is 20 degrees through 0, so the half lies at 0.
        // Blending the long way would end at 180.
        Assert.True(Rotations.Angle(Quaternion.Identity, half) < 0.01f);
        Assert.Equal(1f, half.Length(), 4);
    }

    [Fact]
    public void World_placement_follows_the_parent_chain()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = host.World.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The child's (0, 0, 1) is scaled to (0, 0, 2), turned by yaw 90 to (2, 0, 0), then moved
        // by the parent's (10, 0, 0) to (12, 0, 0). Scaling comes before turning, and turning
        // before moving.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        AssertNear(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // Setting a world position runs the same steps backwards: (10, 0, -4) less the parent's
        // position is (0, 0, -4), turned back it is (4, 0, 0), and divided by the scale 2 it is
        // (2, 0, 0).
        child.Transform.Position = new Vector3(10, 0, -4);
        AssertNear(new Vector3(2, 0, 0), child.Transform.LocalPosition);
        AssertNear(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Changing_parent_keeps_the_world_or_the_local_placement(bool worldPositionStays)
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        parent.Transform.Position = new Vector3(5, 1, 0);
        parent.Transform.Rotation = Rotations.FromEuler(0, 180, 0);
        var obj = host.World.CreateObject("obj");
        obj.Transform.Position = new Vector3(1, 0, 1);

        obj.Transform.SetParent(parent.Transform, worldPositionStays);

        if (worldPositionStays)
        {
            // The world placement is unchanged, so the local one must have been rewritten to undo
            // the parent's move and half turn.
            AssertNear(new Vector3(1, 0, 1), obj.Transform.Position);
            AssertNear(Vector3.UnitZ, obj.Transform.Forward);
        }
        else
        {
            AssertNear(new Vector3(1, 0, 1), obj.Transform.LocalPosition);
            // The local values are untouched and now read through the parent: a half turn takes
            // (1, 0, 1) to (-1, 0, -1), and adding (5, 1, 0) gives (4, 1, -1).
            AssertNear(new Vector3(4, 1, -1), obj.Transform.Position);
            AssertNear(-Vector3.UnitZ, obj.Transform.Forward);
        }
        Assert.Same(parent.Transform, obj.Transform.Parent);
        // The object already hangs under the parent, so the reverse link would close a loop. Code
        // that climbs from child to parent until it meets null would never end, which is why this
        // must throw.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(obj.Transform));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates_in_the_hierarchy()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        parent.SetActive(false);
        var obj = host.World.CreateObject("obj");

        obj.Transform.SetParent(parent.Transform);
        Assert.False(obj.ActiveInHierarchy);
        // The object's own switch was never touched; it was inactive only through its parent, so
        // leaving that parent is enough to make it active again.
        obj.Transform.SetParent(null);
        Assert.True(obj.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void A_transform_tells_whether_its_object_is_active_as_the_object_does(int seed)
    {
        // Objects switched on and off, moved under inactive or active parents, made and destroyed with their
        // subtrees: after each change every transform must agree with its object.
        var host = new HeadlessHost();
        var random = new System.Random(seed);
        var objects = new List<SceneObject>();
        bool sawInactive = false;
        for (int step = 0; step < 300; step++)
        {
            // Objects destroyed or on their way out are not picked for further changes, but they
            // stay in the full list so that the checks below still cover them.
            var live = objects.Where(o => !o.IsDestroyed && !o.IsBeingDestroyed).ToList();
            var some = live.Count == 0 ? null : live[random.Next(live.Count)];
            // With no live object the choice is forced to 0, which creates one. The other cases
            // may therefore rely on there being an object to act on.
            switch (some == null ? 0 : random.Next(5))
            {
                case 0:
                    var parent = some != null && random.Next(2) == 0 ? some.Transform : null;
                    objects.Add(host.World.CreateObject("o" + step, parent));
                    break;
                case 1: some!.SetActive(!some.ActiveSelf); break;
                case 2:
                    var other = live[random.Next(live.Count)];
                    bool cycle = false;
                    // Climbs from the would-be parent to the top. Meeting the chosen object on the
                    // way, or at the very start when both are the same, means the move would close
                    // a loop and throw, so the step is skipped.
                    for (var t = other.Transform; t != null; t = t.Parent)
                        cycle |= t == some!.Transform;
                    if (!cycle)
                        some!.Transform.SetParent(random.Next(4) == 0 ? null : other.Transform);
                    break;
                case 3:
                    // The step carries the destruction out, subtree included, so the checks below
                    // see finished destruction and not one still pending.
                    some!.Destroy();
                    host.Step();
                    break;
                default: host.Step(); break;
            }
            foreach (var obj in objects)
                Assert.True(obj.Transform.ObjectActive == obj.ActiveInHierarchy, $"step {step}: {obj.Name}");
            // The loop above only shows that both sides agree; this pins down that a destroyed
            // object's transform says inactive.
            Assert.All(objects.Where(o => o.IsDestroyed), o => Assert.False(o.Transform.ObjectActive));
            sawInactive |= objects.Any(o => !o.ActiveInHierarchy && !o.IsDestroyed);
        }
        // Both ways of being absent were gone through.
        Assert.Contains(objects, o => o.IsDestroyed);
        // Without this and the check before it, a run that happened never to switch off or destroy
        // anything would pass while proving little.
        Assert.True(sawInactive);
    }

    /// <summary>
    /// The rows take one child from the middle, both ends, and all of them from last to first.
    /// Removal that filled a gap with the last child would break the expected order in the first
    /// row.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, new[] { 0, 1, 3, 4 })]
    [InlineData(new[] { 0, 4 }, new[] { 1, 2, 3 })]
    [InlineData(new[] { 4, 3, 2, 1, 0 }, new int[0])]
    public void Destroyed_children_leave_their_parent_and_the_rest_keep_their_order(int[] destroyed, int[] left)
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        var children = Enumerable.Range(0, 5).Select(i => host.World.CreateObject($"child {i}", parent.Transform)).ToArray();

        foreach (int i in destroyed)
            children[i].Destroy();
        host.Step();

        Assert.Equal(left.Select(i => $"child {i}"), parent.Transform.Children.Select(c => c.Object.Name));
        // The link is cut from both sides: the parent no longer lists the child, and the child no
        // longer names the parent.
        Assert.All(destroyed, i => Assert.Null(children[i].Transform.Parent));
    }

    [Fact]
    public void Destroying_a_parent_destroys_every_child_and_leaves_the_world_without_them()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        var children = Enumerable.Range(0, 100).Select(i => host.World.CreateObject($"child {i}", parent.Transform)).ToArray();
        // Counted after everything is made, so the difference at the end is the parent and its 100
        // children, 101 in all, whatever else the world holds.
        int before = host.World.Objects.Count;

        parent.Destroy();
        host.Step();

        Assert.All(children, c => Assert.True(c.IsDestroyed));
        Assert.Empty(parent.Transform.Children);
        Assert.Equal(before - 101, host.World.Objects.Count);
    }

    [Fact]
    public void A_read_world_placement_follows_later_moves_of_every_ancestor()
    {
        var host = new HeadlessHost();
        var root = host.World.CreateObject("root");
        var middle = host.World.CreateObject("middle", root.Transform);
        var leaf = host.World.CreateObject("leaf", middle.Transform);
        middle.Transform.LocalPosition = new Vector3(0, 0, 2);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        AssertNear(new Vector3(1, 0, 2), leaf.Transform.Position);

        // The middle was never read after this: the leaf must still learn of the root's moves.
        root.Transform.Position = new Vector3(5, 0, 0);
        // A second move with no read in between: the objects below are already out of date from
        // the first one, and the leaf must still end up at 7 + 1 = 8.
        root.Transform.Position = new Vector3(7, 0, 0);
        AssertNear(new Vector3(8, 0, 2), leaf.Transform.Position);

        root.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        // The leaf's offset from the root is (1, 0, 2). Yaw 90 turns it to (2, 0, -1), and the
        // root at (7, 0, 0) brings it to (9, 0, -1).
        AssertNear(new Vector3(9, 0, -1), leaf.Transform.Position);
        AssertNear(Vector3.UnitX, leaf.Transform.Forward);

        root.Transform.LocalScale = new Vector3(3, 3, 3);
        // The offset is tripled before it is turned, which gives (6, 0, -3), and the root's own
        // position is not scaled: (13, 0, -3).
        AssertNear(new Vector3(13, 0, -3), leaf.Transform.Position);
        AssertNear(new Vector3(3, 3, 3), leaf.Transform.LossyScale);

        middle.Transform.LocalEulerAngles = new Vector3(0, -90, 0);
        // The middle's -90 cancels the root's 90, so the leaf faces +Z again.
        AssertNear(Vector3.UnitZ, leaf.Transform.Forward);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Children_that_were_read_follow_their_parent_after_siblings_leave_in_any_order(int seed)
    {
        var host = new HeadlessHost();
        var random = new System.Random(seed);
        var parent = host.World.CreateObject("parent");
        var elsewhere = host.World.CreateObject("elsewhere");
        var children = new List<SceneObject>();
        for (int i = 0; i < 16; i++)
        {
            var child = host.World.CreateObject("child " + i, parent.Transform);
            child.Transform.LocalPosition = new Vector3(i, 0, 0);
            children.Add(child);
        }
        for (int round = 0; round < 6; round++)
        {
            // Every child read (clean), then a few leave: destroyed or moved to another parent.
            foreach (var child in children)
                _ = child.Transform.Position;
            // Two leave in each of six rounds, so 12 of the 16 go and 4 are still there to be
            // checked at the end.
            for (int k = 0; k < 2 && children.Count > 0; k++)
            {
                var leaving = children[random.Next(children.Count)];
                children.Remove(leaving);
                if (random.Next(2) == 0)
                    leaving.Destroy();
                else
                    leaving.Transform.SetParent(elsewhere.Transform, worldPositionStays: false);
            }
            // Completes the destructions without running a frame, so the parent's move comes after
            // the leavers are gone.
            host.World.FlushDestroyed();
            // The depth differs in each round, so a child that missed the news would still show
            // the last round's z. Child 3 in round 0, for one, must read (3, 0, 1).
            parent.Transform.Position = new Vector3(0, 0, round + 1);
            foreach (var child in children)
                Assert.Equal(FreshPosition(child.Transform), child.Transform.Position);
        }
    }

    [Fact]
    public void Reparenting_moves_the_cached_placement_with_the_new_parent()
    {
        var host = new HeadlessHost();
        var first = host.World.CreateObject("first");
        var second = host.World.CreateObject("second");
        first.Transform.Position = new Vector3(1, 0, 0);
        second.Transform.Position = new Vector3(0, 0, 10);
        var obj = host.World.CreateObject("obj", first.Transform);
        var child = host.World.CreateObject("child", obj.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        AssertNear(new Vector3(1, 1, 0), child.Transform.Position);

        obj.Transform.SetParent(second.Transform, worldPositionStays: false);
        AssertNear(new Vector3(0, 1, 10), child.Transform.Position);
        // The old parent must have let go: its moves may no longer reach the object or the child
        // below it.
        first.Transform.Position = new Vector3(50, 0, 0);
        AssertNear(new Vector3(0, 1, 10), child.Transform.Position);
        second.Transform.Position = new Vector3(0, 0, 20);
        AssertNear(new Vector3(0, 1, 20), child.Transform.Position);

        // Keeping the world placement leaves the object at (0, 0, 20) with no parent, so the child
        // stays at (0, 1, 20) even when the second parent moves away.
        obj.Transform.SetParent(null, worldPositionStays: true);
        second.Transform.Position = Vector3.Zero;
        AssertNear(new Vector3(0, 1, 20), child.Transform.Position);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Cached_placement_equals_the_chain_computed_afresh_after_any_changes(int seed)
    {
        var host = new HeadlessHost();
        var random = new System.Random(seed);
        var nodes = new List<Transform>();
        for (int i = 0; i < 12; i++)
        {
            // Parents are drawn from nodes already made, so the first tree has no loops. The first
            // node must be a root, as there is nothing to draw from yet.
            var parent = i == 0 || random.Next(4) == 0 ? null : nodes[random.Next(nodes.Count)];
            nodes.Add(host.World.CreateObject("n" + i, parent).Transform);
        }
        Vector3 RandomVector() => new(random.Next(-5, 6), random.Next(-5, 6), random.Next(-5, 6));
        for (int step = 0; step < 400; step++)
        {
            var node = nodes[random.Next(nodes.Count)];
            switch (random.Next(7))
            {
                case 0: node.LocalPosition = RandomVector(); break;
                case 1: node.Position = RandomVector(); break;
                case 2: node.LocalRotation = Rotations.FromEuler(RandomVector() * 17f); break;
                case 3: node.Rotation = Rotations.FromEuler(RandomVector() * 23f); break;
                // Scales stay at 1 or more: setting a world position has to undo the scales above,
                // and a zero could not be undone.
                case 4: node.LocalScale = new Vector3(random.Next(1, 4), random.Next(1, 3), 2); break;
                case 5:
                    var parent = nodes[random.Next(nodes.Count)];
                    bool cycle = false;
                    // The same climb as a loop check: the node may not go under itself or anything
                    // below it.
                    for (var t = parent; t != null; t = t.Parent)
                        cycle |= t == node;
                    if (!cycle)
                        node.SetParent(random.Next(5) == 0 ? null : parent, worldPositionStays: random.Next(2) == 0);
                    break;
                default: node.Translate(RandomVector()); break;
            }
            // Read only some nodes, so stale and clean transforms mix in the tree.
            var probe = nodes[random.Next(nodes.Count)];
            // On even steps the combined read comes first and may be what brings the node up to
            // date; on odd steps the single reads must do that themselves.
            if (step % 2 == 0)
            {
                // All three at once, on a transform that may be stale: the same as reading each.
                probe.ReadPlacement(out var position, out var rotation, out var scale);
                Assert.Equal(FreshPosition(probe), position);
                Assert.Equal(FreshRotation(probe), rotation);
                Assert.Equal(FreshScale(probe), scale);
            }
            Assert.Equal(FreshPosition(probe), probe.Position);
            Assert.Equal(FreshRotation(probe), probe.Rotation);
            Assert.Equal(FreshScale(probe), probe.LossyScale);
        }
        // A last sweep over the whole tree catches nodes that went stale and were not picked for
        // reading since.
        foreach (var node in nodes)
        {
            Assert.Equal(FreshPosition(node), node.Position);
            Assert.Equal(FreshRotation(node), node.Rotation);
            Assert.Equal(FreshScale(node), node.LossyScale);
        }
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, false)]
    [InlineData(3, true, false)]
    [InlineData(4, false, true)]
    public void Rotations_under_a_root_container_are_the_products_with_it_to_the_bit(int seed, bool turnedRoot, bool scaledRoot)
    {
        // Units walk under a container at the top of the tree that neither turns nor scales: their rotations are
        // written and read every frame, through the container's rotation, and must come out the same either way.
        var host = new HeadlessHost();
        var root = host.World.CreateObject("container").Transform;
        root.Position = new Vector3(3, 0, -2);
        if (turnedRoot)
            root.Rotation = Rotations.FromEuler(0, 30, 0);
        if (scaledRoot)
            root.LocalScale = new Vector3(2, 1, 2);
        var unit = host.World.CreateObject("unit", root).Transform;
        var random = new System.Random(seed);
        // Carries the unit's last rotation from one pass to the next, so that each walking turn
        // starts from where the unit really faces.
        var current = Quaternion.Identity;
        for (int i = 0; i < 4000; i++)
        {
            Quaternion value;
            switch (i % 4)
            {
                case 0:
                    // A walking unit's turn: a look along the ground, blended from where it faces.
                    var facing = Vector3.Normalize(new Vector3(random.NextSingle() * 2 - 1, 0, random.NextSingle() * 2 - 1));
                    // This form of the look expects a direction already brought to unit length,
                    // which is why the facing is normalised first.
                    value = Rotations.Lerp(current, Rotations.LookRotationNormalized(facing, Vector3.UnitY), random.NextSingle());
                    break;
                case 1:
                    // Parts of either sign of zero, which a product with the container may turn positive.
                    float y = random.NextSingle() * 2 - 1;
                    value = Quaternion.Normalize(new Quaternion(random.Next(2) == 0 ? -0f : 0f, y,
                        random.Next(2) == 0 ? -0f : 0f, random.Next(2) == 0 ? -0f : 1f - MathF.Abs(y) * 0.5f));
                    break;
                case 2: value = Rotations.FromEuler(random.Next(-4, 5) * 45f, random.Next(0, 8) * 45f, random.Next(-4, 5) * 45f); break;
                default: value = Rotations.FromEuler(new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 360f); break;
            }
            unit.Rotation = value;
            // World is root times local, so the root's inverse has to stand on the left. This and
            // the product below are the plain arithmetic that any shortcut for an unturned root
            // must match.
            var local = Quaternion.Normalize(Quaternion.Inverse(root.Rotation) * value);
            AssertSameBits(local, unit.LocalRotation);
            // What is read back is the product with the stored local rotation, not the value that
            // was set: two roundings lie between them, and the bits may differ.
            AssertSameBits(Quaternion.Normalize(root.Rotation * local), unit.Rotation);
            current = unit.Rotation;
        }
    }

    [Theory]
    [InlineData(0, "position")]
    [InlineData(1, "rotation")]
    [InlineData(1, "scale")]
    [InlineData(2, "position")]
    [InlineData(1, "parent")]
    [InlineData(2, "parent")]
    public void A_kept_version_tells_a_reader_of_the_leaf_about_a_change_anywhere_above_it(int link, string change)
    {
        // What caches a result against a version (a collider's shape, a renderer's visibility) reads only the
        // leaf: the links above it are never read between the change and the check.
        var host = new HeadlessHost();
        var chain = new List<Transform> { host.World.CreateObject("link 0").Transform };
        for (int i = 1; i < 4; i++)
            chain.Add(host.World.CreateObject("link " + i, chain[^1]).Transform);
        // A second chain read as often, so its links carry the same version numbers as the first.
        var other = host.World.CreateObject("other 0").Transform;
        var otherMiddle = host.World.CreateObject("other 1", other).Transform;
        otherMiddle.LocalPosition = new Vector3(0, 0, 7);
        var leaf = chain[^1];
        // The leaf needs an offset of its own. At (0, 0, 0) it would not move when a link above
        // turned or scaled, and the check that its position changed could not hold.
        leaf.LocalPosition = new Vector3(1, 0, 0);
        _ = otherMiddle.Position;
        int kept = leaf.Version;
        var placed = leaf.Position;
        // Reading alone, of this leaf or of another chain, must not change the version, or
        // whatever is cached against it would be rebuilt for nothing.
        for (int i = 0; i < 3; i++)
        {
            _ = otherMiddle.Position;
            Assert.Equal(kept, leaf.Version);
        }

        var changed = chain[link];
        // The leaf starts at (1, 0, 0), and every case moves it: to (1, 2, 0) by position, (0, 0,
        // -1) by the turn, (2, 0, 0) by the scale, and (1, 0, 7) by the new parent.
        switch (change)
        {
            case "position": changed.LocalPosition += new Vector3(0, 2, 0); break;
            case "rotation": changed.LocalRotation = Rotations.FromEuler(0, 90, 0); break;
            case "scale": changed.LocalScale = new Vector3(2, 2, 2); break;
            default: changed.SetParent(otherMiddle, worldPositionStays: false); break;
        }
        // The version is read before any position, so reading it must by itself notice a change
        // higher up.
        Assert.NotEqual(kept, leaf.Version);
        Assert.NotEqual(placed, leaf.Position);
        Assert.Equal(FreshPosition(leaf), leaf.Position);
        // Once the change has been noticed the version settles: two reads in a row agree.
        int after = leaf.Version;
        Assert.Equal(after, leaf.Version);
    }

    [Theory]
    [InlineData(8, 1, false)]
    [InlineData(40, 2, false)]
    [InlineData(40, 3, true)]
    public void A_deep_chain_places_its_leaf_as_every_link_applied_in_turn(int depth, int seed, bool evenScales)
    {
        var host = new HeadlessHost();
        var random = new System.Random(seed);
        var chain = new List<Transform> { host.World.CreateObject("link 0").Transform };
        for (int i = 1; i < depth; i++)
            chain.Add(host.World.CreateObject("link " + i, chain[^1]).Transform);
        Vector3 Small() => new(random.Next(-3, 4) * 0.5f, random.Next(-3, 4) * 0.5f, random.Next(-3, 4) * 0.5f);
        foreach (var link in chain)
        {
            link.LocalPosition = Small();
            link.LocalRotation = Rotations.FromEuler(Small() * 20f);
            // Scales near 1 keep a long chain's extent within float range; uneven ones skew the links below.
            float x = 1f + random.Next(-1, 2) * 0.05f;
            // The factors lie between 0.95 and 1.05. Over 40 links that is at most about 7 times
            // larger or 8 times smaller.
            link.LocalScale = evenScales ? new Vector3(x) : new Vector3(x, 1f, 1f + random.Next(0, 2) * 0.05f);
        }
        var leaf = chain[^1];
        var middle = chain[depth / 2];
        for (int round = 0; round < 6; round++)
        {
            Assert.Equal(FreshPosition(leaf), leaf.Position);
            // The leaf's position does not depend on its own turn and scale; a point off its
            // origin does, so this covers the last link as well.
            Assert.Equal(FreshPoint(leaf, Vector3.UnitX), leaf.TransformPoint(Vector3.UnitX));
            Assert.Equal(FreshRotation(leaf), leaf.Rotation);
            Assert.Equal(FreshScale(leaf), leaf.LossyScale);
            // Setting a world position deep in the chain lands there, whatever lies above.
            var target = new Vector3(round, 2f, -round);
            middle.Position = target;
            // The tolerance grows with the chain, as rounding adds up link by link: 0.0008 for 8
            // links and 0.004 for 40.
            AssertNear(target, middle.Position, 1e-4f * depth);
            // A change anywhere up the chain reaches the leaf.
            var changed = chain[random.Next(chain.Count - 1)];
            // The link comes from above the leaf, since the draw leaves out the last index. The
            // reads that open the next round show whether the change arrived.
            if (round % 2 == 0)
                changed.LocalRotation = Rotations.FromEuler(Small() * 30f);
            else
                changed.LocalPosition += Small();
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_world_rotation_set_under_a_parent_undoes_the_parent_as_it_stands_at_that_moment(int seed)
    {
        // The parent keeps the inverse of its turn for the children turned in world space: one that turned,
        // moved, changed parent or sits under a turned ancestor must give the inverse of where it stands now.
        var host = new HeadlessHost();
        var random = new System.Random(seed);
        var root = host.World.CreateObject("root").Transform;
        var other = host.World.CreateObject("other").Transform;
        var middle = host.World.CreateObject("middle", root).Transform;
        // Two children share the middle, so an inverse kept for one is there for the other; the
        // third hangs directly under the root.
        Transform[] children =
        [
            host.World.CreateObject("a", middle).Transform,
            host.World.CreateObject("b", middle).Transform,
            host.World.CreateObject("c", root).Transform,
        ];
        Quaternion RandomTurn() => Rotations.FromEuler(random.Next(-7, 8) * 13f, random.Next(-7, 8) * 29f, random.Next(-7, 8) * 7f);
        for (int step = 0; step < 300; step++)
        {
            switch (random.Next(6))
            {
                case 0: root.LocalRotation = RandomTurn(); break;
                case 1: middle.LocalRotation = RandomTurn(); break;
                case 2: middle.Position = new Vector3(random.Next(-5, 6), 0, random.Next(-5, 6)); break;
                // With the local placement kept, the middle's world turn changes although its own
                // rotation was not set, so a kept inverse must follow a new parent too.
                case 3: middle.SetParent(random.Next(2) == 0 ? root : other, worldPositionStays: random.Next(2) == 0); break;
                case 4: other.Rotation = RandomTurn(); break;
                // Nothing changes above the child here, so an inverse kept from an earlier step
                // may be used again and must still be right.
                default: break;
            }
            var child = children[random.Next(children.Length)];
            var wanted = RandomTurn();
            child.Rotation = wanted;
            Assert.Equal(Quaternion.Normalize(Quaternion.Inverse(FreshRotation(child.Parent!)) * wanted), child.LocalRotation);
            // A quaternion and its negative are the same turn, hence the absolute value. The dot
            // product is the cosine of half the angle between them, so 0.9999 allows about 1.6
            // degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(wanted, child.Rotation)) > 0.9999f, $"step {step}: {child.Rotation} for {wanted}");
        }
    }

    /// <summary>
    /// Applies one link, scale first, then turn, then move, and hands the result to the parent as a
    /// point in its space, until a transform without a parent is reached. It reads local values
    /// only, which keeps it independent of any cached world placement.
    /// </summary>
    private static Vector3 FreshPoint(Transform t, Vector3 local)
    {
        var point = Vector3.Transform(local * t.LocalScale, t.LocalRotation) + t.LocalPosition;
        return t.Parent == null ? point : FreshPoint(t.Parent, point);
    }

    /// <summary>
    /// Compares the raw bits of the four parts, because float equality takes 0 and -0 as equal and
    /// would hide a lost sign.
    /// </summary>
    private static void AssertSameBits(Quaternion expected, Quaternion actual)
    {
        var wanted = new[] { expected.X, expected.Y, expected.Z, expected.W };
        var found = new[] { actual.X, actual.Y, actual.Z, actual.W };
        for (int i = 0; i < 4; i++)
            Assert.True(BitConverter.SingleToInt32Bits(wanted[i]) == BitConverter.SingleToInt32Bits(found[i]), $"expected {expected}, found {actual} (part {i})");
    }

    /// <summary>
    /// Starts at the parent, because a transform's own turn and scale do not move its own origin.
    /// </summary>
    private static Vector3 FreshPosition(Transform t) => t.Parent == null ? t.LocalPosition : FreshPoint(t.Parent, t.LocalPosition);

    /// <summary>
    /// Normalises after each link, from the top down. Exact comparisons depend on this order:
    /// normalising once at the end would round differently. A root's rotation is returned as it is
    /// stored.
    /// </summary>
    private static Quaternion FreshRotation(Transform t) =>
        t.Parent == null ? t.LocalRotation : Quaternion.Normalize(FreshRotation(t.Parent) * t.LocalRotation);

    /// <summary>
    /// Multiplies axis by axis and ignores the turns between links: (2, 1, 1) above (3, 1, 2) gives
    /// (6, 1, 2) however the child is turned.
    /// </summary>
    private static Vector3 FreshScale(Transform t) => t.Parent == null ? t.LocalScale : FreshScale(t.Parent) * t.LocalScale;
}
