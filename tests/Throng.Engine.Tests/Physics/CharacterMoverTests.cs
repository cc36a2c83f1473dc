using System.Numerics;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Physics;

public class CharacterMoverTests
{
    private const float Tolerance = 1e-3f;

    [Fact]
    public void A_mover_walking_diagonally_into_a_wall_slides_along_it()
    {
        var fixture = new PhysicsFixture();
        // A wall along X whose near face is at z = 1.
        fixture.AddWall("Wall", new Vector3(0f, 1f, 1.2f), new Vector3(20f, 2f, 0.4f));
        var mover = fixture.AddMover("M", Vector3.Zero, radius: 0.5f);

        MoveHits hits = MoveHits.None;
        for (int i = 0; i < 50; i++)
            hits |= mover.Move(new Vector3(0.1f, 0f, 0.1f));

        var position = mover.Transform.Position;
        Assert.Equal(MoveHits.Solid, hits);
        Assert.Equal(5f, position.X, Tolerance);        // the whole sideways part of the walk is kept
        Assert.Equal(0.5f, position.Z, Tolerance);      // resting against the face, radius away
        Assert.Equal(0f, position.Y);
    }

    [Fact]
    public void A_mover_slides_along_a_turned_wall()
    {
        var fixture = new PhysicsFixture();
        // A wall turned 45 degrees; its face passes 2 units from the origin.
        var wallDirection = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        var faceNormal = Vector3.Normalize(new Vector3(-1f, 0f, 1f));
        fixture.AddWall("Wall", faceNormal * 2.2f, new Vector3(20f, 2f, 0.4f), yawDegrees: -45f);
        var mover = fixture.AddMover("M", Vector3.Zero, radius: 0.5f);

        for (int i = 0; i < 60; i++)
            mover.Move(new Vector3(0f, 0f, 0.1f));

        var position = mover.Transform.Position;
        // Straight ahead was blocked: it ends against the face, having slid along the wall's direction.
        Assert.Equal(1.5f, Vector3.Dot(position, faceNormal), Tolerance);
        Assert.True(Vector3.Dot(position, wallDirection) > 2f, $"slid only to {position}");
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.37f)]
    [InlineData(3f)]
    public void With_nothing_in_the_way_a_move_goes_exactly_as_far_as_asked(float distance)
    {
        var fixture = new PhysicsFixture();
        var mover = fixture.AddMover("M", new Vector3(1f, 0f, 1f), radius: 0.3f);

        var hits = mover.Move(new Vector3(distance, 0.25f, 0f));

        Assert.Equal(MoveHits.None, hits);
        Assert.Equal(new Vector3(1f + distance, 0.25f, 1f), mover.Transform.Position);
    }

    [Fact]
    public void A_long_move_does_not_pass_through_a_thin_wall()
    {
        var fixture = new PhysicsFixture();
        fixture.AddWall("Wall", new Vector3(0f, 0f, 2f), new Vector3(10f, 2f, 0.02f));
        var mover = fixture.AddMover("M", Vector3.Zero, radius: 0.3f);

        mover.Move(new Vector3(0f, 0f, 8f));

        Assert.Equal(2f - 0.01f - 0.3f, mover.Transform.Position.Z, Tolerance);
    }

    [Fact]
    public void Two_overlapping_movers_are_pushed_apart_by_the_step_sharing_the_push()
    {
        var fixture = new PhysicsFixture();
        var a = fixture.AddMover("A", Vector3.Zero, radius: 0.5f);
        var b = fixture.AddMover("B", new Vector3(0.6f, 0f, 0f), radius: 0.5f);

        var hits = a.Move(Vector3.Zero);
        Assert.Equal(new Vector3(0.6f, 0f, 0f), b.Transform.Position);
        fixture.Step();

        Assert.Equal(MoveHits.None, hits);
        Assert.Equal(-0.2f, a.Transform.Position.X, Tolerance);
        Assert.Equal(0.8f, b.Transform.Position.X, Tolerance);
    }

    [Fact]
    public void A_walking_mover_pushes_another_ahead_of_it_but_not_through_a_wall()
    {
        var fixture = new PhysicsFixture();
        fixture.AddWall("Wall", new Vector3(3.2f, 0f, 0f), new Vector3(0.4f, 2f, 10f));   // face at x = 3
        var pusher = fixture.AddMover("Pusher", Vector3.Zero, radius: 0.5f);
        var pushed = fixture.AddMover("Pushed", new Vector3(1.1f, 0f, 0f), radius: 0.5f);

        for (int i = 0; i < 60; i++)
        {
            pusher.Move(new Vector3(0.1f, 0f, 0f));
            fixture.Step();
        }

        Assert.True(pushed.Transform.Position.X <= 2.5f + Tolerance, $"pushed into the wall to {pushed.Transform.Position}");
        Assert.True(pushed.Transform.Position.X > 2f, $"pushed only to {pushed.Transform.Position}");
        // The pusher walks 0.1 into the pushed one each frame and the step gives back half: they stand at most a step in each other.
        Assert.True(pusher.Transform.Position.X <= pushed.Transform.Position.X - 0.85f, "the two ended inside each other");
    }

    [Fact]
    public void A_packed_pen_of_movers_pressing_together_frame_after_frame_allocates_nothing()
    {
        // Every move lists the solids near its way and every step the movers it parts, in lists kept for good: a
        // pen of movers all pressing to the middle (pushing each other into the walls) runs on the same room.
        // Pressed movers part and touch again from step to step; each is told with a handler that only counts, so
        // that what is measured is the engine's own room (the fixture's recorder writes every notice down).
        var fixture = new PhysicsFixture();
        fixture.AddWall("North", new Vector3(0f, 0f, 3.2f), new Vector3(7f, 2f, 0.4f));
        fixture.AddWall("South", new Vector3(0f, 0f, -3.2f), new Vector3(7f, 2f, 0.4f));
        fixture.AddWall("East", new Vector3(3.2f, 0f, 0f), new Vector3(0.4f, 2f, 7f));
        fixture.AddWall("West", new Vector3(-3.2f, 0f, 0f), new Vector3(0.4f, 2f, 7f));
        var movers = new List<CharacterMover>();
        for (int x = -2; x <= 2; x++)
        {
            for (int z = -2; z <= 2; z++)
            {
                var mover = fixture.AddMover($"M{x}{z}", new Vector3(x * 1.1f, 0f, z * 1.1f), radius: 0.5f);
                mover.Object.GetComponent<ContactRecorder>()!.Destroy();
                mover.Object.AddComponent<ContactCounter>();
                movers.Add(mover);
            }
        }
        void Press()
        {
            foreach (var mover in movers)
            {
                var toMiddle = -mover.Transform.Position;
                mover.Move(toMiddle.LengthSquared() > 1e-4f ? Vector3.Normalize(toMiddle) * 0.1f : new Vector3(0.1f, 0f, 0f));
            }
            fixture.Step();
        }
        for (int i = 0; i < 30; i++)
            Press();

        // Three windows of 100 frames: what the moves allocate comes back in every window, while the runtime
        // now and then counts a few KB to the test's thread under a heavily loaded machine (seen with and
        // without tiered compilation, with the pen's every number the same), so one clean window is asked for.
        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
                Press();
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(fixture.Physics.ContactCount > movers.Count, $"only {fixture.Physics.ContactCount} contacts: the movers did not press together");
        Assert.True(movers.Sum(m => m.Object.GetComponent<ContactCounter>()!.Notices) > 0, "no mover was told of a contact");
        Assert.True(windows.Min() == 0, $"bytes allocated per window of 100 frames: {string.Join(", ", windows)}");
    }

    public enum PairSwitch
    {
        IgnoredPair,
        LayersOff,
        OtherDisabled,
    }

    [Theory]
    [InlineData(PairSwitch.IgnoredPair)]
    [InlineData(PairSwitch.LayersOff)]
    [InlineData(PairSwitch.OtherDisabled)]
    public void Movers_switched_off_from_each_other_pass_through(PairSwitch pairSwitch)
    {
        var fixture = new PhysicsFixture();
        var a = fixture.AddMover("A", Vector3.Zero, layer: 4);
        var b = fixture.AddMover("B", new Vector3(2f, 0f, 0f), layer: 6);
        switch (pairSwitch)
        {
            case PairSwitch.IgnoredPair: fixture.Physics.IgnoreCollision(a, b); break;
            case PairSwitch.LayersOff: fixture.Physics.IgnoreLayerCollision(4, 6); break;
            case PairSwitch.OtherDisabled: b.Enabled = false; break;
        }

        var hits = a.Move(new Vector3(4f, 0f, 0f));

        Assert.Equal(MoveHits.None, hits);
        Assert.Equal(new Vector3(4f, 0f, 0f), a.Transform.Position);
        Assert.Equal(new Vector3(2f, 0f, 0f), b.Transform.Position);
    }

    [Fact]
    public void A_disabled_mover_does_not_move_and_touches_nothing()
    {
        var fixture = new PhysicsFixture();
        var trigger = fixture.Add("T", Shape.TriggerSphere, Vector3.Zero);
        var mover = fixture.AddMover("M", new Vector3(0.5f, 0f, 0f));
        mover.Enabled = false;

        var hits = mover.Move(new Vector3(1f, 0f, 0f));
        fixture.Step(2);

        Assert.Equal(MoveHits.None, hits);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), mover.Transform.Position);
        Assert.Empty(PhysicsFixture.NoticesOf(trigger));
    }

    [Fact]
    public void A_radius_changed_at_run_time_takes_effect_at_once()
    {
        var fixture = new PhysicsFixture();
        var wall = fixture.AddWall("Wall", new Vector3(0f, 0f, 1.2f), new Vector3(10f, 2f, 0.4f)); // face at z = 1
        var mover = fixture.AddMover("M", new Vector3(0f, 0f, 0.6f), radius: 0.3f);
        fixture.Step(2);
        Assert.Empty(PhysicsFixture.NoticesOf(wall));

        // Grown, it overlaps the wall: the next move puts it out, and the step after reports the touch.
        mover.Radius = 0.5f;
        mover.Move(Vector3.Zero);
        fixture.Step();
        Assert.Equal(0.5f, mover.Transform.Position.Z, Tolerance);
        Assert.Equal(["begin Wall>M"], PhysicsFixture.NoticesOf(wall));

        // Shrunk to almost nothing, it stops touching and can walk right up to the face.
        mover.Radius = 0.01f;
        fixture.Step();
        mover.Move(new Vector3(0f, 0f, 1f));
        Assert.Equal(1f - 0.01f, mover.Transform.Position.Z, Tolerance);
        Assert.Equal(["begin Wall>M", "end Wall>M"], PhysicsFixture.NoticesOf(wall));
    }

    [Fact]
    public void A_mover_standing_inside_a_box_leaves_by_the_nearest_side()
    {
        var fixture = new PhysicsFixture();
        fixture.AddWall("Block", Vector3.Zero, new Vector3(4f, 2f, 2f));
        var mover = fixture.AddMover("M", new Vector3(1.5f, 0f, 0.2f), radius: 0.25f);

        mover.Move(Vector3.Zero);

        Assert.Equal(new Vector3(2.25f, 0f, 0.2f), mover.Transform.Position, new ToleranceComparer(Tolerance));
    }

    [Fact]
    public void A_mover_passes_under_a_box_that_hangs_above_its_head()
    {
        var fixture = new PhysicsFixture();
        // The mover's capsule reaches from -1 to 1; the beam hangs from 1.5 up.
        fixture.AddWall("Beam", new Vector3(0f, 2f, 2f), new Vector3(10f, 1f, 0.5f));
        var mover = fixture.AddMover("M", Vector3.Zero);

        var hits = mover.Move(new Vector3(0f, 0f, 4f));

        Assert.Equal(MoveHits.None, hits);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }
}

/// <summary>Counts the contact notices its object is told of, allocating nothing.</summary>
internal sealed class ContactCounter : Component, IContactHandler
{
    public int Notices { get; private set; }

    public void OnContactBegin(Collider self, Collider other) => Notices++;

    public void OnContactEnd(Collider self, Collider other) => Notices++;
}
