/*
 * Builds a small scene in a PhysicsFixture, steps it twice so the world holds state from a step,
 * then edits a transform, size, layer or ignored pair and calls Move. The expected numbers are
 * chosen so that an answer worked out from the earlier state would differ from the one asserted.
 * Overlap with a solid is settled inside Move and shows in its MoveHits. Overlap between two
 * movers leaves Move at None and is parted only by the following Step, so the push tests step once
 * more before reading positions. The layer and ignore tests share AssertWalkThrough, which relies
 * on where they place A and B.
 */
using System.Numerics;
using Throng.Engine.Physics;

namespace Throng.Engine.Tests.Physics;

/// <summary>
/// Moves made between two physics steps must see every change made since the last step: placement, sizes,
/// layers and ignored pairs, whatever the world kept from that step.
/// </summary>
public class ChangesBetweenStepsTests
{
    /// <summary>
    /// Far below the shifts under test, the smallest of which is 0.05, so stale data cannot pass as
    /// rounding.
    /// </summary>
    private const float Tolerance = 1e-4f;

    public enum MoverChange
    {
        Teleported,
        ParentMoved,
        Scaled,
        RadiusGrown,
    }

    /// <summary>
    /// With the face at x = 5, the mover must rest one radius short of it: 5 - 0.5 = 4.5 when only
    /// its place changed, 5 - 1 = 4 when its radius doubled.
    /// </summary>
    [Theory]
    [InlineData(MoverChange.Teleported, 4.5f)]
    [InlineData(MoverChange.ParentMoved, 4.5f)]
    [InlineData(MoverChange.Scaled, 4f)]
    [InlineData(MoverChange.RadiusGrown, 4f)]
    public void A_mover_changed_since_the_last_step_moves_from_what_it_is_now(MoverChange change, float expectedX)
    {
        var fixture = new PhysicsFixture();
        fixture.AddWall("Wall", new Vector3(5.2f, 0f, 0f), new Vector3(0.4f, 2f, 10f)); // face at x = 5
        var holder = fixture.World.CreateObject("Holder");
        var obj = fixture.World.CreateObject("M", holder.Transform);
        // The growing cases start clear of the wall, reaching 4.2 + 0.5 = 4.7. Grown to radius 1
        // they reach 5.2, so the overlap comes from the change alone.
        obj.Transform.LocalPosition = change is MoverChange.Scaled or MoverChange.RadiusGrown ? new Vector3(4.2f, 0f, 0f) : Vector3.Zero;
        var mover = obj.AddComponent<CharacterMover>(c => { c.Radius = 0.5f; c.Height = 2f; });
        fixture.Step(2);

        switch (change)
        {
            case MoverChange.Teleported: obj.Transform.Position = new Vector3(4.8f, 0f, 0f); break;
            // Only the parent is touched: the mover's local position stays zero, so its new place
            // has to be read through the hierarchy.
            case MoverChange.ParentMoved: holder.Transform.Position = new Vector3(4.8f, 0f, 0f); break;
            // Scaling X and Z by 2 doubles the radius to 1, while Y stays 1.
            case MoverChange.Scaled: obj.Transform.LocalScale = new Vector3(2f, 1f, 2f); break;
            case MoverChange.RadiusGrown: mover.Radius = 1f; break;
        }
        // A zero move still pushes the mover out of a solid it overlaps, so the result shows
        // purely which place and size were used.
        var hits = mover.Move(Vector3.Zero);

        Assert.Equal(MoveHits.Solid, hits);
        Assert.Equal(expectedX, mover.Transform.Position.X, Tolerance);
    }

    [Fact]
    public void A_mover_moved_since_the_last_step_is_pushed_apart_from_where_it_is_now()
    {
        var fixture = new PhysicsFixture();
        var pusher = fixture.AddMover("A", Vector3.Zero, radius: 0.5f);
        var pushed = fixture.AddMover("B", new Vector3(1.2f, 0f, 0f), radius: 0.5f);
        fixture.Step(2);

        // From B's old place at 1.2 the overlap would be 0.1 and the movers would end at 0.25 and
        // 1.25. From 1.1 it is 1 - (1.1 - 0.3) = 0.2.
        pushed.Transform.Position = new Vector3(1.1f, 0f, 0f);
        var hits = pusher.Move(new Vector3(0.3f, 0f, 0f));
        fixture.Step();

        // They overlapped by 0.2 after the move and shared it: each gave way by 0.1.
        Assert.Equal(MoveHits.None, hits);
        Assert.Equal(0.2f, pusher.Transform.Position.X, Tolerance);
        Assert.Equal(1.2f, pushed.Transform.Position.X, Tolerance);
    }

    public enum LayerChange
    {
        MoverIntoATouchingLayer,
        MoverIntoAnIgnoredLayer,
        OtherIntoAnIgnoredLayer,
    }

    [Theory]
    [InlineData(LayerChange.MoverIntoATouchingLayer, true)]
    [InlineData(LayerChange.MoverIntoAnIgnoredLayer, false)]
    [InlineData(LayerChange.OtherIntoAnIgnoredLayer, false)]
    public void A_layer_changed_since_the_last_step_decides_the_next_push(LayerChange change, bool pushes)
    {
        var fixture = new PhysicsFixture();
        fixture.Physics.IgnoreLayerCollision(4, 6);
        // Only layers 4 and 6 ignore each other, and each case starts in the state opposite to the
        // one it expects. A mover going into layer 4 therefore begins in 5, where it still touches
        // 6.
        var a = fixture.AddMover("A", Vector3.Zero, layer: change == LayerChange.MoverIntoAnIgnoredLayer ? 5 : 4);
        var b = fixture.AddMover("B", new Vector3(2f, 0f, 0f), layer: change == LayerChange.OtherIntoAnIgnoredLayer ? 5 : 6);
        fixture.Step(2);

        switch (change)
        {
            case LayerChange.MoverIntoATouchingLayer: a.Object.Layer = 5; break;
            case LayerChange.MoverIntoAnIgnoredLayer: a.Object.Layer = 4; break;
            case LayerChange.OtherIntoAnIgnoredLayer: b.Object.Layer = 6; break;
        }

        AssertWalkThrough(fixture, a, b, pushes);
    }

    public enum IgnoreEdit
    {
        IgnoredThenSwitchedBackOn,
        IgnoredWhileTheOtherWasOut,
        SwitchedBackOnWhileTheOtherWasOut,
        OneOfSeveralIgnored,
        EachIgnoresAThird,
        SeveralIgnoredThenOneSwitchedBackOn,
        OtherPartnerDestroyed,
    }

    [Theory]
    [InlineData(IgnoreEdit.IgnoredThenSwitchedBackOn, true)]
    [InlineData(IgnoreEdit.IgnoredWhileTheOtherWasOut, false)]
    [InlineData(IgnoreEdit.SwitchedBackOnWhileTheOtherWasOut, true)]
    [InlineData(IgnoreEdit.OneOfSeveralIgnored, false)]
    [InlineData(IgnoreEdit.EachIgnoresAThird, true)]
    [InlineData(IgnoreEdit.SeveralIgnoredThenOneSwitchedBackOn, true)]
    [InlineData(IgnoreEdit.OtherPartnerDestroyed, false)]
    public void Ignored_pairs_edited_in_the_world_decide_the_next_push(IgnoreEdit edit, bool pushes)
    {
        var fixture = new PhysicsFixture();
        var a = fixture.AddMover("A", Vector3.Zero);
        var b = fixture.AddMover("B", new Vector3(2f, 0f, 0f));
        // C stands 20 units off the path, so it matters only as a partner in ignored pairs.
        var c = fixture.AddMover("C", new Vector3(0f, 0f, 20f));
        var physics = fixture.Physics;
        fixture.Step(2);

        switch (edit)
        {
            case IgnoreEdit.IgnoredThenSwitchedBackOn:
                physics.IgnoreCollision(a, b);
                physics.IgnoreCollision(a, b, false);
                break;
            case IgnoreEdit.IgnoredWhileTheOtherWasOut:
                b.Enabled = false;
                physics.IgnoreCollision(a, b);
                b.Enabled = true;
                break;
            case IgnoreEdit.SwitchedBackOnWhileTheOtherWasOut:
                physics.IgnoreCollision(a, b);
                b.Enabled = false;
                // The pair is named the other way round from when it was ignored: the order of the
                // two must not matter.
                physics.IgnoreCollision(b, a, false);
                b.Enabled = true;
                break;
            case IgnoreEdit.OneOfSeveralIgnored:
                physics.IgnoreCollision(a, c);
                physics.IgnoreCollision(a, b);
                break;
            // A and B share an ignored partner but do not ignore each other, so they must still
            // push.
            case IgnoreEdit.EachIgnoresAThird:
                physics.IgnoreCollision(a, c);
                physics.IgnoreCollision(c, b);
                break;
            case IgnoreEdit.SeveralIgnoredThenOneSwitchedBackOn:
                physics.IgnoreCollision(a, b);
                physics.IgnoreCollision(a, c);
                // Lifting one pair must work while A still has another ignored partner.
                physics.IgnoreCollision(a, b, false);
                break;
            case IgnoreEdit.OtherPartnerDestroyed:
                physics.IgnoreCollision(a, c);
                physics.IgnoreCollision(a, b);
                // Losing C must take away only the pair with C and leave A and B ignoring each
                // other.
                c.Object.Destroy();
                fixture.Step();
                break;
        }

        // Checked before the walk, so a wrongly recorded pair fails here and not as a wrong push.
        Assert.Equal(!pushes, physics.GetIgnoreCollision(a, b));
        AssertWalkThrough(fixture, a, b, pushes);
    }

    /// <summary>A walks 1.5 units along X, into B standing 2 units ahead: the step pushes the two apart, or both stay.</summary>
    private static void AssertWalkThrough(PhysicsFixture fixture, CharacterMover a, CharacterMover b, bool pushes)
    {
        // Needs A at the origin and B at x = 2. A ends at 1.5, only 0.5 from B, and Move reports
        // None even when the two are due to be pushed.
        var hits = a.Move(new Vector3(1.5f, 0f, 0f));
        fixture.Step();

        Assert.Equal(MoveHits.None, hits);
        if (pushes)
        {
            Assert.True(b.Transform.Position.X > 2f + Tolerance, $"B was not pushed: {b.Transform.Position}");
            // A single step must part them fully, to at least 1 between centres.
            Assert.True(b.Transform.Position.X - a.Transform.Position.X >= 1f - Tolerance, "A and B still stand in each other");
        }
        else
        {
            // Compared exactly, since a pair that ignores each other must not be shifted at all.
            Assert.Equal(new Vector3(1.5f, 0f, 0f), a.Transform.Position);
            Assert.Equal(new Vector3(2f, 0f, 0f), b.Transform.Position);
        }
    }
}
