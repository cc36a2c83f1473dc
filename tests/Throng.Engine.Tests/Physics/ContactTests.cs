/*
 * Checks when two colliders begin and end a contact, seen through the text notices their handlers
 * record. A test builds its own PhysicsFixture, places colliders by Shape, changes something and
 * runs Step, and only then reads the notices and the world's counts, because contacts are worked
 * out and told during a step. A notice reads "begin self>other" or "end self>other". Notices pile
 * up over the whole test, so an expected list is normally the full history in order, and a second
 * begin with no end between them means the contact was dropped silently and started again.
 */
using System.Numerics;
using Throng.Engine.Physics;

namespace Throng.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Rows with the same pair at two distances bracket where touching stops: two trigger spheres
    /// touch at 0.8 but not at 1.2, and a solid sphere and a mover touch at 1.005 but not at 1.05.
    /// Changing a default shape size or the contact offset can therefore flip rows here.
    /// </summary>
    public static TheoryData<Shape, Shape, float, bool> Pairs => new()
    {
        // shape A at the origin, shape B at (distance, 0, 0), whether a contact begins.
        { Shape.TriggerSphere, Shape.TriggerSphere, 0.8f, true },
        { Shape.TriggerSphere, Shape.TriggerSphere, 1.2f, false },
        { Shape.TriggerBox, Shape.TriggerSphere, 0.9f, true },
        { Shape.TriggerBox, Shape.TriggerBox, 0.9f, true },
        { Shape.TriggerCapsule, Shape.TriggerBox, 0.9f, true },
        { Shape.TriggerSphere, Shape.Mover, 0.9f, true },
        { Shape.TriggerBox, Shape.Mover, 1.2f, false },
        { Shape.TriggerSphere, Shape.SolidBox, 0.9f, true },
        { Shape.SolidBox, Shape.Mover, 1.0f, true },     // a mover resting against a wall touches it
        { Shape.SolidSphere, Shape.Mover, 1.005f, true }, // within the contact offset
        { Shape.SolidSphere, Shape.Mover, 1.05f, false },
        { Shape.Mover, Shape.Mover, 0.9f, true },
        { Shape.SolidBox, Shape.SolidSphere, 0.5f, false }, // two solids that never move report nothing
        { Shape.SolidBox, Shape.SolidBox, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_pair_begins_a_contact_on_both_sides_exactly_when_it_should(Shape shapeA, Shape shapeB, float distance, bool touches)
    {
        var fixture = new PhysicsFixture();
        var a = fixture.Add("A", shapeA, Vector3.Zero);
        var b = fixture.Add("B", shapeB, new Vector3(distance, 0f, 0f));

        // Three steps rather than one, so that a contact wrongly begun again on each step would
        // show up as extra notices.
        fixture.Step(3);

        string[] expectedA = touches ? ["begin A>B"] : [];
        string[] expectedB = touches ? ["begin B>A"] : [];
        Assert.Equal(expectedA, PhysicsFixture.NoticesOf(a));
        Assert.Equal(expectedB, PhysicsFixture.NoticesOf(b));
        // The pair counts as one contact although both sides are told of it.
        Assert.Equal(touches ? 1 : 0, fixture.Physics.ContactCount);
    }

    /// <summary>
    /// Ways a pair that would otherwise overlap is kept from touching; the switch in the test below
    /// puts each into effect before the first step.
    /// </summary>
    public enum Filter
    {
        LayersOff,
        PairIgnored,
        SameObject,
        TriggerAboveReach,
    }

    [Theory]
    [InlineData(Filter.LayersOff)]
    [InlineData(Filter.PairIgnored)]
    [InlineData(Filter.SameObject)]
    [InlineData(Filter.TriggerAboveReach)]
    public void Pairs_switched_off_never_touch(Filter filter)
    {
        var fixture = new PhysicsFixture();
        var trigger = fixture.Add("T", Shape.TriggerSphere, Vector3.Zero, layer: 3);
        // At 0.5 apart the two overlap, since the same shapes touch at 0.9 in Pairs, so only the
        // chosen filter can keep the notices away.
        var mover = fixture.Add("M", Shape.Mover, new Vector3(0.5f, 0f, 0f), layer: 9);
        switch (filter)
        {
            case Filter.LayersOff:
                // Set as (9, 3) here and read back as (3, 9) at the end, which holds the layer
                // rule to being symmetric.
                fixture.Physics.IgnoreLayerCollision(9, 3);
                break;
            case Filter.PairIgnored:
                fixture.Physics.IgnoreCollision(mover, trigger);
                break;
            case Filter.SameObject:
                // The separate mover is taken out first, so the only pair left to test is the
                // trigger and a mover on the trigger's own object.
                mover.Object.SetActive(false);
                mover = trigger.Object.AddComponent<CharacterMover>();
                break;
            case Filter.TriggerAboveReach:
                // The mover's capsule reaches 1 unit up; a ball 1.6 units up stays clear of it.
                trigger.Transform.Position = new Vector3(0.5f, 1.6f, 0f);
                break;
        }

        fixture.Step(3);

        Assert.Empty(PhysicsFixture.NoticesOf(trigger));
        Assert.Equal(0, fixture.Physics.ContactCount);
        // Ignoring layers 3 and 9 must not spill over to a neighbouring pair such as 3 and 4.
        Assert.False(fixture.Physics.GetIgnoreLayerCollision(3, 4));
        Assert.Equal(filter == Filter.LayersOff, fixture.Physics.GetIgnoreLayerCollision(3, 9));
    }

    [Fact]
    public void A_lasting_contact_begins_once_and_ends_once_when_the_two_part()
    {
        var fixture = new PhysicsFixture();
        var trigger = fixture.Add("T", Shape.TriggerBox, Vector3.Zero);
        var mover = fixture.Add("M", Shape.Mover, new Vector3(0.8f, 0f, 0f));

        fixture.Step(10);
        // Placed directly rather than through Move; the next step has to notice the new distance
        // of 3 and end the contact, and the four steps after it must not end it again.
        mover.Transform.Position = new Vector3(3f, 0f, 0f);
        fixture.Step(5);

        Assert.Equal(["begin T>M", "end T>M"], PhysicsFixture.NoticesOf(trigger));
        Assert.Equal(["begin M>T", "end M>T"], PhysicsFixture.NoticesOf(mover));
    }

    /// <summary>
    /// The order in which a collider hears of several contacts follows the others' numbers, not the
    /// time they entered the world. A re-enters last in both cases: keeping its number it is still
    /// told first, while numbered anew it comes after B and C.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "begin R>A", "begin R>B", "begin R>C" })]
    [InlineData(true, new[] { "begin R>B", "begin R>C", "begin R>A" })]
    public void Numbered_anew_an_idle_collider_is_told_its_contacts_after_those_that_entered_the_world_before(bool renumber, string[] expected)
    {
        var fixture = new PhysicsFixture();
        var receiver = fixture.Add("R", Shape.TriggerSphere, Vector3.Zero);
        var idle = fixture.Add("A", Shape.TriggerSphere, new Vector3(0.5f, 0f, 0f));
        // Taken out of the world before Renumber, which throws for a collider that is still in it.
        idle.Object.SetActive(false);
        fixture.Add("B", Shape.TriggerSphere, new Vector3(-0.5f, 0f, 0f));
        fixture.Add("C", Shape.TriggerSphere, new Vector3(0f, 0f, 0.5f));

        if (renumber)
            fixture.Physics.Renumber(idle.Object);
        idle.Object.SetActive(true);
        // One step begins all three contacts, so their order comes from a single round of notices.
        fixture.Step();

        Assert.Equal(expected, PhysicsFixture.NoticesOf(receiver));
    }

    [Fact]
    public void Numbering_anew_a_collider_in_the_world_is_refused_and_keeps_its_contacts()
    {
        var fixture = new PhysicsFixture();
        var receiver = fixture.Add("R", Shape.TriggerSphere, Vector3.Zero);
        var live = fixture.Add("A", Shape.TriggerSphere, new Vector3(0.5f, 0f, 0f));
        fixture.Step();

        // The refusal must leave the world as it was: the three steps that follow add no second
        // begin, and the message has to name the object in single quotes.
        var error = Assert.Throws<InvalidOperationException>(() => fixture.Physics.Renumber(live.Object));
        fixture.Step(3);

        Assert.Contains("'A'", error.Message, StringComparison.Ordinal);
        Assert.Equal(["begin R>A"], PhysicsFixture.NoticesOf(receiver));
    }

    /// <summary>
    /// Ways to break off a running contact. The first three act on the trigger, its object or its
    /// parent; the last two leave both colliders on and switch off only their pairing. The test
    /// expects the same notices from all of them.
    /// </summary>
    public enum Interruption
    {
        Disable,
        DeactivateObject,
        DeactivateParent,
        IgnorePair,
        LayersOff,
    }

    [Theory]
    [InlineData(Interruption.Disable)]
    [InlineData(Interruption.DeactivateObject)]
    [InlineData(Interruption.DeactivateParent)]
    [InlineData(Interruption.IgnorePair)]
    [InlineData(Interruption.LayersOff)]
    public void A_contact_switched_off_ends_silently_and_begins_anew_when_switched_back_on(Interruption interruption)
    {
        var fixture = new PhysicsFixture();
        var parent = fixture.World.CreateObject("Parent");
        var trigger = fixture.Add("T", Shape.TriggerSphere, Vector3.Zero, layer: 2);
        trigger.Transform.SetParent(parent.Transform);
        var mover = fixture.Add("M", Shape.Mover, new Vector3(0.5f, 0f, 0f), layer: 5);
        fixture.Step(2);

        Switch(fixture, interruption, trigger, mover, on: false);
        fixture.Step(3);
        // Still only the first begin after three steps apart: switching off sends no end notice,
        // unlike moving apart.
        Assert.Equal(["begin T>M"], PhysicsFixture.NoticesOf(trigger));
        Assert.Equal(["begin M>T"], PhysicsFixture.NoticesOf(mover));

        Switch(fixture, interruption, trigger, mover, on: true);
        fixture.Step(3);
        Assert.Equal(["begin T>M", "begin T>M"], PhysicsFixture.NoticesOf(trigger));
        Assert.Equal(["begin M>T", "begin M>T"], PhysicsFixture.NoticesOf(mover));
    }

    /// <summary>
    /// Applies or undoes one interruption. The ignore calls take the opposite of on, because
    /// ignoring a pair is what switches its contact off. Layers 2 and 5 must match those the test
    /// gives the trigger and the mover, and DeactivateParent needs a trigger that has a parent.
    /// </summary>
    private static void Switch(PhysicsFixture fixture, Interruption interruption, Collider trigger, Collider mover, bool on)
    {
        switch (interruption)
        {
            case Interruption.Disable: trigger.Enabled = on; break;
            case Interruption.DeactivateObject: trigger.Object.SetActive(on); break;
            case Interruption.DeactivateParent: trigger.Transform.Parent!.Object.SetActive(on); break;
            case Interruption.IgnorePair: fixture.Physics.IgnoreCollision(trigger, mover, ignore: !on); break;
            case Interruption.LayersOff: fixture.Physics.IgnoreLayerCollision(2, 5, ignore: !on); break;
        }
    }

    [Fact]
    public void A_collider_switched_off_and_on_between_two_steps_begins_its_contacts_anew()
    {
        var fixture = new PhysicsFixture();
        var trigger = fixture.Add("T", Shape.TriggerSphere, Vector3.Zero);
        fixture.Add("M", Shape.Mover, new Vector3(0.5f, 0f, 0f));
        fixture.Step(2);

        // No step runs between the two assignments, so at the next step the trigger is enabled
        // just as it was at the last one. The contact must begin anew all the same, which means
        // leaving the world has to drop it at once or leave a trace.
        trigger.Enabled = false;
        trigger.Enabled = true;
        fixture.Step(2);

        Assert.Equal(["begin T>M", "begin T>M"], PhysicsFixture.NoticesOf(trigger));
    }

    [Fact]
    public void A_handler_added_to_an_object_after_its_collider_hears_and_one_destroyed_hears_no_more()
    {
        // The trigger's object has no handler at first; one comes between steps, a second comes and the first
        // is destroyed; the mover's only handler is destroyed and a new one added before the contact ends.
        var fixture = new PhysicsFixture();
        // Built by hand because objects made by the fixture's Add already carry a ContactRecorder,
        // and this one must start without a handler.
        var zone = fixture.World.CreateObject("Z");
        var trigger = zone.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        var mover = fixture.AddMover("M", new Vector3(3f, 0f, 0f));
        fixture.Step();

        var first = zone.AddComponent<ContactRecorder>();
        // Takes the mover from x = 3 to 0.5, into the zone, so the step after it begins the
        // contact with first as the zone's only handler.
        mover.Move(new Vector3(-2.5f, 0f, 0f));
        fixture.Step();
        var second = zone.AddComponent<ContactRecorder>();
        first.Destroy();
        var moverFirst = mover.Object.GetComponent<ContactRecorder>()!;
        moverFirst.Destroy();
        // The contact lasts through this step, so second gets no begin for it, and the mover's
        // object has no handler left to tell.
        fixture.Step();
        var moverSecond = mover.Object.AddComponent<ContactRecorder>();
        mover.Move(new Vector3(2.5f, 0f, 0f));
        fixture.Step();

        // Each recorder holds just what happened while it was on its object: the two early ones
        // the begin, the two late ones the end. Handlers must therefore be looked up when a notice
        // is sent, not remembered from when the contact began.
        Assert.Equal(["begin Z>M"], first.Notices);
        Assert.Equal(["end Z>M"], second.Notices);
        Assert.Equal(["begin M>Z"], moverFirst.Notices);
        Assert.Equal(["end M>Z"], moverSecond.Notices);
        Assert.True(trigger.IsInPhysicsWorld);
    }

    [Fact]
    public void A_destroyed_collider_leaves_without_an_end_notice()
    {
        var fixture = new PhysicsFixture();
        var trigger = fixture.Add("T", Shape.TriggerSphere, Vector3.Zero);
        var mover = fixture.Add("M", Shape.Mover, new Vector3(0.5f, 0f, 0f));
        fixture.Step(2);

        trigger.Object.Destroy();
        fixture.Step(3);

        // The surviving mover hears no end either, yet the contact is gone from the count and only
        // the mover's collider remains.
        Assert.Equal(["begin M>T"], PhysicsFixture.NoticesOf(mover));
        Assert.Equal(0, fixture.Physics.ContactCount);
        Assert.Equal(1, fixture.Physics.ColliderCount);
    }

    [Fact]
    public void Switching_the_trigger_flag_restarts_the_contact()
    {
        var fixture = new PhysicsFixture();
        var sphere = fixture.Add("S", Shape.TriggerSphere, Vector3.Zero);
        // 0.95 is within touching distance for a trigger sphere and for a solid one, so the second
        // begin comes from the changed flag and not from a changed distance.
        fixture.Add("M", Shape.Mover, new Vector3(0.95f, 0f, 0f));
        fixture.Step(2);

        sphere.IsTrigger = false;
        fixture.Step(2);

        Assert.Equal(["begin S>M", "begin S>M"], PhysicsFixture.NoticesOf(sphere));
    }

    [Fact]
    public void A_handler_that_switches_colliders_off_mid_dispatch_stops_their_remaining_notices()
    {
        var fixture = new PhysicsFixture();
        // A coin-like trigger touched by three movers at once switches itself off on the first touch.
        var coin = fixture.Add("Coin", Shape.TriggerSphere, Vector3.Zero);
        // M1 and M3 stand about 0.85 apart, close enough to touch each other, so the check on the
        // movers' notices counts those naming the coin instead of expecting none at all.
        var movers = new[]
        {
            fixture.Add("M1", Shape.Mover, new Vector3(0.6f, 0f, 0f)),
            fixture.Add("M2", Shape.Mover, new Vector3(-0.6f, 0f, 0f)),
            fixture.Add("M3", Shape.Mover, new Vector3(0f, 0f, 0.6f)),
        };
        coin.Object.GetComponent<ContactRecorder>()!.OnNotice = (self, _, begin) =>
        {
            if (begin)
                self.Enabled = false;
        };

        fixture.Step(3);

        Assert.Single(PhysicsFixture.NoticesOf(coin));
        // The mover whose touch switched the coin off is not told: the coin left the world first.
        Assert.Equal(0, movers.Sum(m => PhysicsFixture.NoticesOf(m).Count(n => n.Contains("Coin"))));

        // The handler is still in place and switches the coin off again at its first touch, so
        // this step adds exactly one notice to the earlier one.
        coin.Enabled = true;
        fixture.Step();
        Assert.Equal(2, PhysicsFixture.NoticesOf(coin).Count);
    }

    /// <summary>
    /// The trigger is told of M1 first; its handler destroys M1, switches M2 off before that pair
    /// is told, and adds New. New then touches the trigger and is destroyed in turn, which gives
    /// the two expected begins and none for M2.
    /// </summary>
    [Fact]
    public void Handlers_may_destroy_and_create_colliders_while_being_told()
    {
        var fixture = new PhysicsFixture();
        var trigger = fixture.Add("T", Shape.TriggerSphere, Vector3.Zero);
        var first = fixture.Add("M1", Shape.Mover, new Vector3(0.6f, 0f, 0f));
        var second = fixture.Add("M2", Shape.Mover, new Vector3(-0.6f, 0f, 0f));
        bool spawned = false;
        trigger.Object.GetComponent<ContactRecorder>()!.OnNotice = (_, other, begin) =>
        {
            if (!begin)
                return;
            // When other is New, the next statement picks first, whose object is already
            // destroyed, so SetActive(false) on it has to be harmless here.
            other.Object.Destroy();
            (other == first ? second : first).Object.SetActive(false);
            // Spawning once keeps the chain finite; otherwise New's own begin would create yet
            // another mover.
            if (!spawned)
            {
                spawned = true;
                fixture.Add("New", Shape.Mover, new Vector3(0f, 0f, 0.4f));
            }
        };

        fixture.Step(3);

        var notices = PhysicsFixture.NoticesOf(trigger);
        Assert.Equal(["begin T>M1", "begin T>New"], notices);
        Assert.Empty(PhysicsFixture.NoticesOf(second));
    }

    [Fact]
    public void Notices_go_to_every_handler_on_both_objects_ends_before_begins()
    {
        var fixture = new PhysicsFixture();
        var zone = fixture.Add("Zone", Shape.TriggerBox, Vector3.Zero);
        var secondHandler = zone.Object.AddComponent<ContactRecorder>();
        var leaving = fixture.Add("Leaving", Shape.Mover, new Vector3(0.8f, 0f, 0f));
        var coming = fixture.Add("Coming", Shape.Mover, new Vector3(-3f, 0f, 0f));
        fixture.Step(2);

        // Both movers are placed before a single step, so one contact ends and another begins in
        // the same round, and the end must be told first.
        leaving.Transform.Position = new Vector3(5f, 0f, 0f);
        coming.Transform.Position = new Vector3(-0.8f, 0f, 0f);
        fixture.Step();

        string[] expected = ["begin Zone>Leaving", "end Zone>Leaving", "begin Zone>Coming"];
        Assert.Equal(expected, PhysicsFixture.NoticesOf(zone));
        Assert.Equal(expected, secondHandler.Notices);
    }

    [Fact]
    public void A_disabled_handler_still_hears_contacts_so_that_it_can_switch_itself_on()
    {
        var fixture = new PhysicsFixture();
        var trigger = fixture.Add("T", Shape.TriggerSphere, Vector3.Zero);
        var recorder = trigger.Object.GetComponent<ContactRecorder>()!;
        recorder.Enabled = false;
        // The begin must reach the recorder while it is disabled, and switches it on; the end then
        // switches it off again. Skipping disabled handlers would leave the list empty and Enabled
        // false at the first check.
        recorder.OnNotice = (_, _, begin) => recorder.Enabled = begin;
        var mover = fixture.Add("M", Shape.Mover, new Vector3(0.5f, 0f, 0f));

        fixture.Step(2);
        Assert.True(recorder.Enabled);
        mover.Transform.Position = new Vector3(4f, 0f, 0f);
        fixture.Step(2);

        Assert.Equal(["begin T>M", "end T>M"], recorder.Notices);
        Assert.False(recorder.Enabled);
    }

    [Fact]
    public void A_scaled_zone_grows_and_shrinks_its_contacts_with_its_object()
    {
        var fixture = new PhysicsFixture();
        var zone = fixture.Add("Zone", Shape.TriggerSphere, Vector3.Zero);
        fixture.Add("M", Shape.Mover, new Vector3(2f, 0f, 0f));
        fixture.Step(2);
        Assert.Empty(PhysicsFixture.NoticesOf(zone));

        // The mover at distance 2 is out of reach at scale 1 and within reach at scale 4. Scale
        // zero shrinks the zone to a point but leaves it in the world, so the contact ends with a
        // notice, unlike one that is switched off.
        zone.Transform.LocalScale = new Vector3(4f);
        fixture.Step(2);
        zone.Transform.LocalScale = Vector3.Zero;
        fixture.Step(2);

        Assert.Equal(["begin Zone>M", "end Zone>M"], PhysicsFixture.NoticesOf(zone));
    }

    /// <summary>
    /// Changes that can bring a resting collider into contact without its own local position being
    /// set.
    /// </summary>
    public enum StillChange
    {
        ParentMoves,
        CentreMoves,
        RadiusGrows,
        MovedToATouchingLayer,
    }

    /// <summary>
    /// The zone rests for five steps before the change, so a world that skips colliders at rest
    /// must still notice a parent's move, a new centre, a new radius or a new layer.
    /// </summary>
    [Theory]
    [InlineData(StillChange.ParentMoves, "begin Zone>M")]
    [InlineData(StillChange.CentreMoves, "begin Zone>M")]
    [InlineData(StillChange.RadiusGrows, "begin Zone>M")]
    [InlineData(StillChange.MovedToATouchingLayer, "begin Zone>M")]
    public void A_collider_that_stood_still_learns_of_what_moves_or_changes_it(StillChange change, string notice)
    {
        var fixture = new PhysicsFixture();
        var holder = fixture.World.CreateObject("Holder");
        var zoneObject = fixture.World.CreateObject("Zone", holder.Transform);
        zoneObject.AddComponent<ContactRecorder>();
        // Apart at first, or (for the layer) overlapping on a layer that does not touch the mover's.
        bool layered = change == StillChange.MovedToATouchingLayer;
        // Only the layer case starts with the zone on top of the mover; ignoring layers 4 and 3
        // keeps them from touching until the zone moves to layer 5.
        if (layered)
        {
            zoneObject.Layer = 4;
            fixture.Physics.IgnoreLayerCollision(4, 3);
        }
        zoneObject.Transform.LocalPosition = layered ? new Vector3(2f, 0f, 0f) : Vector3.Zero;
        var zone = zoneObject.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        fixture.Add("M", Shape.Mover, new Vector3(2f, 0f, 0f), layer: 3);
        fixture.Step(5);
        PhysicsFixture.NoticesOf(zone).Clear();

        switch (change)
        {
            // Moving the parent or the centre by 1.5 puts the sphere 0.5 from the mover at x = 2;
            // a radius of 2 reaches the mover's centre from the origin.
            case StillChange.ParentMoves: holder.Transform.Position = new Vector3(1.5f, 0f, 0f); break;
            case StillChange.CentreMoves: zone.Center = new Vector3(1.5f, 0f, 0f); break;
            case StillChange.RadiusGrows: ((SphereCollider)zone).Radius = 2f; break;
            default: zoneObject.Layer = 5; break;
        }
        fixture.Step(2);

        Assert.Equal([notice], PhysicsFixture.NoticesOf(zone));
        Assert.Equal(1, fixture.Physics.ContactCount);
    }

    [Fact]
    public void A_turned_box_touches_by_its_turned_footprint()
    {
        var fixture = new PhysicsFixture();
        // A long thin box along X touches a ball at (1.5, 0, 0); turned a quarter it lies along Z and misses it.
        var box = fixture.Add("Box", Shape.TriggerBox, Vector3.Zero);
        // The ball's centre is at x = 1.5, z = 0.5. Stretched along X, the box passes close beside
        // it; after the quarter turn about Y its thin side faces X, leaving the ball well outside.
        box.Transform.LocalScale = new Vector3(4f, 1f, 0.2f);
        fixture.Add("Ball", Shape.TriggerSphere, new Vector3(1.5f, 0f, 0.5f));
        fixture.Step(2);
        box.Transform.Rotation = Throng.Engine.Scenes.Rotations.FromEuler(0f, 90f, 0f);
        fixture.Step(2);

        Assert.Equal(["begin Box>Ball", "end Box>Ball"], PhysicsFixture.NoticesOf(box));
    }

    [Fact]
    public void Ignored_pairs_are_forgotten_with_a_destroyed_collider()
    {
        var fixture = new PhysicsFixture();
        var a = fixture.Add("A", Shape.TriggerSphere, Vector3.Zero);
        var b = fixture.Add("B", Shape.Mover, Vector3.Zero);
        fixture.Physics.IgnoreCollision(a, b);
        // Asked with the two swapped, since an ignored pair has no order.
        Assert.True(fixture.Physics.GetIgnoreCollision(b, a));

        b.Object.Destroy();
        fixture.Step();

        Assert.False(fixture.Physics.GetIgnoreCollision(a, b));
        // A separate rule: a mover cannot be made a trigger, and trying to throws.
        Assert.Throws<InvalidOperationException>(() => fixture.Add("C", Shape.Mover, Vector3.Zero).IsTrigger = true);
    }
}
