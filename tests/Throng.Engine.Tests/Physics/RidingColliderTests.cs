using System.Numerics;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Physics;

/// <summary>
/// A collider that rides another one (a unit's trigger on a child of its body, centred where the body's mover is)
/// must touch exactly what its own placement touches whatever changes between steps on either side, and every
/// shape the world holds after a step must be, to the bit, what a fresh look at the placement gives: any shortcut
/// the step takes (sharing a placement, keeping a shape a move left) has to keep to these.
/// </summary>
public class RidingColliderTests
{
    public enum Change
    {
        BodyTeleported,
        BodyTurnedAndTeleported,
        BodyScaled,
        BodyParentMoved,
        BodyMoverSwitchedOffAndTeleported,
        BodyMoverSwitchedOffAndItsSlotTaken,
        BodyCentreMoved,
        TriggerShifted,
        TriggerTilted,
        TriggerScaled,
        TriggerRadiusGrown,
        TriggerCentreMoved,
        TriggerMovedUnderAnotherObject,
    }

    [Theory]
    [InlineData(Change.BodyTeleported, true)]
    [InlineData(Change.BodyTurnedAndTeleported, true)]
    [InlineData(Change.BodyScaled, true)]
    [InlineData(Change.BodyParentMoved, true)]
    [InlineData(Change.BodyMoverSwitchedOffAndTeleported, true)]
    [InlineData(Change.BodyMoverSwitchedOffAndItsSlotTaken, true)]
    [InlineData(Change.BodyCentreMoved, false)]
    [InlineData(Change.TriggerShifted, true)]
    [InlineData(Change.TriggerTilted, true)]
    [InlineData(Change.TriggerScaled, true)]
    [InlineData(Change.TriggerRadiusGrown, true)]
    [InlineData(Change.TriggerCentreMoved, true)]
    [InlineData(Change.TriggerMovedUnderAnotherObject, true)]
    public void A_trigger_riding_a_body_touches_what_its_own_placement_touches(Change change, bool touches)
    {
        foreach (bool triggerFirst in new[] { false, true })
        {
            var scene = new RidingScene(triggerFirst, onBody: false);
            scene.Apply(change);
            scene.Fixture.Step();

            string because = $"{change}, trigger {(triggerFirst ? "entered before" : "entered after")} its body";
            Assert.True(touches == scene.TriggerTouchesPost, because);
            scene.AssertHeldShapesAreFresh(because);
            // The body itself reaches the broad phase whichever of the two entered the world first.
            bool bodyTouches = change is Change.BodyTeleported or Change.BodyTurnedAndTeleported or Change.BodyParentMoved
                or Change.BodyScaled or Change.BodyCentreMoved;
            Assert.True(bodyTouches == scene.BodyTouchesPost, because);
        }
    }

    [Theory]
    [InlineData(Change.BodyTeleported, true)]
    [InlineData(Change.BodyCentreMoved, false)]
    [InlineData(Change.TriggerCentreMoved, true)]
    [InlineData(Change.TriggerRadiusGrown, true)]
    public void A_trigger_on_the_body_itself_touches_what_its_own_placement_touches(Change change, bool touches)
    {
        foreach (bool triggerFirst in new[] { false, true })
        {
            var scene = new RidingScene(triggerFirst, onBody: true);
            scene.Apply(change);
            scene.Fixture.Step();

            string because = $"{change}, trigger {(triggerFirst ? "entered before" : "entered after")} its body";
            Assert.True(touches == scene.TriggerTouchesPost, because);
            scene.AssertHeldShapesAreFresh(because);
        }
    }

    [Fact]
    public void Units_walking_turning_and_pushing_under_a_turned_holder_keep_the_shapes_a_fresh_look_gives()
    {
        var fixture = new PhysicsFixture();
        var holder = fixture.World.CreateObject("Holder");
        holder.Transform.Position = new Vector3(0.37f, 0f, -1.91f);
        holder.Transform.Rotation = Rotations.FromEuler(0f, 33f, 0f);
        var random = new Random(7);
        var movers = new List<CharacterMover>();
        var colliders = new List<Collider>();
        for (int i = 0; i < 16; i++)
        {
            var body = fixture.World.CreateObject($"Unit {i}", holder.Transform);
            body.Transform.LocalPosition = new Vector3(random.NextSingle() * 6f - 3f, 0f, random.NextSingle() * 6f - 3f);
            body.Transform.LocalRotation = Rotations.FromEuler(0f, random.NextSingle() * 360f, 0f);
            if (i % 4 == 3)
                body.Transform.LocalScale = new Vector3(1.3f);
            var trigger = fixture.World.CreateObject("Trigger", body.Transform);
            // Some triggers sit on a shifted child with the shift taken off their centre: the body's point again.
            bool shifted = i % 3 == 1;
            trigger.Transform.LocalPosition = shifted ? new Vector3(0.25f, 0f, 0f) : Vector3.Zero;
            void AddTrigger() => colliders.Add(trigger.AddComponent<SphereCollider>(c =>
            {
                c.IsTrigger = true;
                c.Radius = 0.9f;
                c.Center = shifted ? new Vector3(-0.25f, 0.6f, 0f) : new Vector3(0f, 0.6f, 0f);
            }));
            void AddMover()
            {
                var mover = body.AddComponent<CharacterMover>(m => { m.Radius = 0.45f; m.Height = 1.2f; m.Center = new Vector3(0f, 0.6f, 0f); });
                movers.Add(mover);
                colliders.Add(mover);
            }
            if (i % 2 == 0)
            {
                AddTrigger();
                AddMover();
            }
            else
            {
                AddMover();
                AddTrigger();
            }
        }
        fixture.Step();

        int held = 0;
        int parted = 0;
        // They press together for 40 frames and walk apart for 40 more.
        for (int frame = 0; frame < 80; frame++)
        {
            foreach (var mover in movers)
            {
                var transform = mover.Transform;
                var towards = frame < 40 ? -transform.Position : transform.Position;
                towards.Y = 0f;
                mover.Move(Vector3.Normalize(towards) * 0.11f);
                transform.Rotation = Rotations.LookRotation(towards + new Vector3(0.3f, 0f, 0f), Vector3.UnitY);
            }
            fixture.Step();
            if (frame == 39)
                Assert.True(fixture.Physics.ContactCount > 16, "the units should have pressed together");
            foreach (var collider in colliders)
            {
                // The step parts the units it finds pressed together: their bodies and triggers have their shapes
                // found afresh at their next use. Every shape the world would use as it holds it must be exact.
                if (!fixture.Physics.HoldsCurrentShape(collider))
                {
                    parted++;
                    continue;
                }
                held++;
                AssertFresh(fixture.Physics, collider, $"frame {frame}, {collider.Object.Name}");
            }
        }
        // Parted in the pressing half, most are held as found once they walk apart.
        Assert.True(parted > 0 && held > colliders.Count * 20, $"{held} shapes held as they were found, {parted} to be found afresh");
    }

    private static void AssertFresh(PhysicsWorld physics, Collider collider, string because)
    {
        var held = physics.HeldShape(collider);
        var fresh = collider.ComputeShape();
        Assert.True(Bits(held) == Bits(fresh), $"{because}: held {Describe(held)}, fresh {Describe(fresh)}");
    }

    private static (int, int, int, int, int, int) Bits(WorldShape shape) => (
        BitConverter.SingleToInt32Bits(shape.Center.X), BitConverter.SingleToInt32Bits(shape.Center.Y),
        BitConverter.SingleToInt32Bits(shape.Bottom), BitConverter.SingleToInt32Bits(shape.Top),
        BitConverter.SingleToInt32Bits(shape.Radius), (int)shape.Kind);

    private static string Describe(WorldShape shape) => $"({shape.Center.X:R}, {shape.Center.Y:R}) {shape.Bottom:R}..{shape.Top:R} r {shape.Radius:R}";

    /// <summary>
    /// A body (a mover centred 1 up) with a trigger of the same centre, on a child or on the body itself, under a
    /// holder; a tall trigger post 1.8 away that neither touches at first. Two steps with a small move between
    /// them, so that the trigger has followed its body once before the change.
    /// </summary>
    private sealed class RidingScene
    {
        private readonly SceneObject _holder;
        private readonly SceneObject _body;
        private readonly SceneObject _triggerObject;
        private CharacterMover _mover = null!;
        private SphereCollider _trigger = null!;
        private readonly Collider _post;

        public RidingScene(bool triggerFirst, bool onBody)
        {
            Fixture = new PhysicsFixture();
            _holder = Fixture.World.CreateObject("Holder");
            _body = Fixture.World.CreateObject("Body", _holder.Transform);
            _body.AddComponent<ContactRecorder>().OnNotice = Heard;
            _triggerObject = onBody ? _body : Fixture.World.CreateObject("Trigger", _body.Transform);
            if (!onBody)
                _triggerObject.AddComponent<ContactRecorder>().OnNotice = Heard;
            if (triggerFirst)
            {
                AddTrigger();
                AddMover();
            }
            else
            {
                AddMover();
                AddTrigger();
            }
            var post = Fixture.World.CreateObject("Post");
            post.Transform.Position = new Vector3(1.8f, 0f, 0f);
            _post = post.AddComponent<CapsuleCollider>(c =>
            {
                c.IsTrigger = true;
                c.Radius = 0.5f;
                c.Height = 6f;
                c.Center = new Vector3(0f, 2.5f, 0f);
            });
            Fixture.Step();
            _mover.Move(new Vector3(0f, 0f, 0.1f));
            Fixture.Step();
            Assert.False(TriggerTouchesPost);
        }

        public PhysicsFixture Fixture { get; }

        public bool TriggerTouchesPost { get; private set; }

        public bool BodyTouchesPost { get; private set; }

        private void Heard(Collider self, Collider other, bool begin)
        {
            if (!begin || other != _post)
                return;
            if (self == _trigger)
                TriggerTouchesPost = true;
            else if (self == _mover)
                BodyTouchesPost = true;
        }

        public void Apply(Change change)
        {
            var shift = new Vector3(1.2f, 0f, 0f);
            switch (change)
            {
                case Change.BodyTeleported: _body.Transform.Position = shift; break;
                case Change.BodyTurnedAndTeleported:
                    _body.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f);
                    _body.Transform.Position = shift;
                    break;
                case Change.BodyScaled: _body.Transform.LocalScale = new Vector3(1f, 1f, 1f) * 3f; break;
                case Change.BodyParentMoved: _holder.Transform.Position = shift; break;
                case Change.BodyMoverSwitchedOffAndTeleported:
                    _mover.Enabled = false;
                    _body.Transform.Position = shift;
                    break;
                case Change.BodyMoverSwitchedOffAndItsSlotTaken:
                    // A stranger with the body's centre comes in where the body's mover was, and moves, so that
                    // the step places its point before the trigger's: on another transform, so not the trigger's.
                    _mover.Enabled = false;
                    var stranger = Fixture.World.CreateObject("Stranger");
                    stranger.Transform.Position = new Vector3(-3f, 0f, 0f);
                    stranger.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.5f; c.Center = new Vector3(0f, 1f, 0f); });
                    stranger.Transform.Position = new Vector3(-4f, 0f, 0f);
                    _body.Transform.Position = shift;
                    break;
                case Change.BodyCentreMoved: _mover.Center = new Vector3(1.2f, 1f, 0f); break;
                case Change.TriggerShifted: _triggerObject.Transform.LocalPosition = shift; break;
                case Change.TriggerTilted: _triggerObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f); break;
                case Change.TriggerScaled: _triggerObject.Transform.LocalScale = new Vector3(3f); break;
                case Change.TriggerRadiusGrown: _trigger.Radius = 1.5f; break;
                case Change.TriggerCentreMoved: _trigger.Center = new Vector3(1.2f, 1f, 0f); break;
                case Change.TriggerMovedUnderAnotherObject:
                    var other = Fixture.World.CreateObject("Other");
                    other.Transform.Position = shift;
                    _triggerObject.Transform.SetParent(other.Transform, worldPositionStays: false);
                    break;
            }
        }

        public void AssertHeldShapesAreFresh(string because)
        {
            foreach (var collider in new Collider[] { _trigger, _mover, _post })
            {
                if (collider.IsInPhysicsWorld)
                    AssertFresh(Fixture.Physics, collider, $"{because}: {collider.GetType().Name}");
            }
        }

        private void AddMover() => _mover = _body.AddComponent<CharacterMover>(m => { m.Radius = 0.5f; m.Height = 2f; m.Center = new Vector3(0f, 1f, 0f); });

        private void AddTrigger() => _trigger = _triggerObject.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.5f;
            c.Center = new Vector3(0f, 1f, 0f);
        });
    }
}
