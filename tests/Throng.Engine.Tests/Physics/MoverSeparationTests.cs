using System.Numerics;
using Throng.Engine.Physics;

namespace Throng.Engine.Tests.Physics;

/// <summary>
/// Movers walk into each other and the step parts them: crowds pressing together, crossing each other and set
/// down inside walls stay out of the walls and never stand deep in each other.
/// </summary>
public class MoverSeparationTests
{
    private const float Tolerance = 1e-3f;

    public enum Scene
    {
        /// <summary>A walled pen of 35 movers all pressing to its middle.</summary>
        Pen,

        /// <summary>Two crowds of 64 on layers that touch walking through each other past a turned wall and a solid that moves.</summary>
        Crossing,

        /// <summary>Movers set down inside big boxes now and then, each pushed out into the others.</summary>
        SetIntoBoxes,
    }

    // How deep two movers may stand in each other after a step: a step parts what it finds in a few passes, and
    // crowds walking head on through each other press deepest while they flow past one another.
    [Theory]
    [InlineData(Scene.Pen, 0.3f)]
    [InlineData(Scene.Crossing, 0.8f)]
    [InlineData(Scene.SetIntoBoxes, 0.45f)]
    public void Movers_pressing_into_each_other_stay_out_of_the_walls_and_never_stand_deep_in_each_other(Scene scene, float deepest)
    {
        var run = new Run(scene);
        float worst = 0f;
        for (int frame = 0; frame < 150; frame++)
        {
            run.Frame(frame);
            // The boxes' scene sets movers down inside the boxes before it steps: they are out after it.
            foreach (var mover in run.Movers)
            {
                var shape = run.Fixture.Physics.HeldShape(mover);
                foreach (var wall in run.Walls)
                {
                    float clear = ShapeMath.GroundDistance(shape.Center, run.Fixture.Physics.HeldShape(wall));
                    Assert.True(clear >= shape.Radius - Tolerance, $"frame {frame}: {mover.Object.Name} at {mover.Transform.Position} is {shape.Radius - clear} inside {wall.Object.Name}");
                }
            }
            worst = MathF.Max(worst, run.DeepestOverlap());
        }
        Assert.True(run.Pushed, "the movers never ran into each other");
        Assert.True(worst <= deepest, $"two movers stood {worst} deep in each other");
    }

    [Fact]
    public void A_mover_pushed_out_of_a_box_onto_another_parts_from_it_without_going_back_into_the_box()
    {
        // A mover set down inside a box 1 from its west side leaves by that side, 1.5 west of where it stood,
        // half onto a mover standing 2 west; the step parts them, the one by the box no further into it.
        var fixture = new PhysicsFixture();
        fixture.AddWall("Box", new Vector3(1f, 0f, 0f), new Vector3(4f, 2f, 4f));
        var beyond = fixture.AddMover("Beyond", new Vector3(-2f, 0f, 0f));
        var inside = fixture.AddMover("Inside", Vector3.Zero);

        var hits = inside.Move(new Vector3(0f, 0f, 0.02f));
        fixture.Step();

        Assert.Equal(MoveHits.Solid, hits);
        Assert.True(beyond.Transform.Position.X < -2.2f, $"the mover beyond was not pushed: at {beyond.Transform.Position}");
        Assert.True(inside.Transform.Position.X <= -1.5f + 1e-4f, $"the mover was pushed back into the box: at {inside.Transform.Position}");
        float apart = inside.Transform.Position.X - beyond.Transform.Position.X;
        Assert.True(apart >= 0.75f, $"the two stand {apart} apart");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pushed_mover_is_pushed_out_of_a_solid_whether_it_ever_moved_or_not(bool movedOnce)
    {
        // A solid that moved is kept with the movers of its kind rather than with the solids that stay put; a
        // mover pushed into it must still leave it.
        var fixture = new PhysicsFixture();
        var post = fixture.Add("Post", Shape.SolidSphere, new Vector3(movedOnce ? 3f : 1.05f, 0f, 0f));
        if (movedOnce)
        {
            fixture.Step();
            post.Transform.Position = new Vector3(1.05f, 0f, 0f);
            fixture.Step();
        }
        var pushed = fixture.AddMover("Pushed", Vector3.Zero);
        var pusher = fixture.AddMover("Pusher", new Vector3(-1.1f, 0f, 0f));

        pusher.Move(new Vector3(0.3f, 0f, 0f));
        fixture.Step();

        float gap = post.Transform.Position.X - pushed.Transform.Position.X;
        Assert.True(gap >= 1f - 1e-4f, $"the pushed mover stands {gap} from the post's centre, inside it");
        Assert.True(pusher.Transform.Position.X < -0.8f + 1e-4f, $"the pusher was not pushed back: at {pusher.Transform.Position}");
    }

    [Fact]
    public void Movers_standing_on_the_same_spot_are_parted_the_same_way_every_run()
    {
        static (Vector3, Vector3) Part()
        {
            var fixture = new PhysicsFixture();
            var first = fixture.AddMover("First", new Vector3(1f, 0f, 1f));
            var second = fixture.AddMover("Second", new Vector3(1f, 0f, 1f));
            fixture.Step();
            return (first.Transform.Position, second.Transform.Position);
        }

        var (first, second) = Part();

        Assert.Equal(1f, Vector3.Distance(first, second), Tolerance);
        Assert.Equal((first, second), Part());
    }

    /// <summary>One scene in its own world.</summary>
    private sealed class Run
    {
        private readonly Scene _scene;
        private readonly Random _random = new(11);
        private readonly Collider? _drifter;

        public Run(Scene scene)
        {
            _scene = scene;
            Fixture = new PhysicsFixture();
            switch (scene)
            {
                case Scene.Pen:
                    Walls.Add(Fixture.AddWall("North", new Vector3(0f, 0f, 3.9f), new Vector3(8.4f, 2f, 0.4f)));
                    Walls.Add(Fixture.AddWall("South", new Vector3(0f, 0f, -3.9f), new Vector3(8.4f, 2f, 0.4f)));
                    Walls.Add(Fixture.AddWall("East", new Vector3(3.9f, 0f, 0f), new Vector3(0.4f, 2f, 8.4f)));
                    Walls.Add(Fixture.AddWall("West", new Vector3(-3.9f, 0f, 0f), new Vector3(0.4f, 2f, 8.4f)));
                    for (int x = -2; x <= 2; x++)
                    {
                        for (int z = -3; z <= 3; z++)
                            Movers.Add(Fixture.AddMover($"M{x}{z}", new Vector3(x * 1.0f, 0f, z * 1.0f), 0.45f));
                    }
                    break;
                case Scene.Crossing:
                    Walls.Add(Fixture.AddWall("Slant", new Vector3(0f, 0f, 0.5f), new Vector3(3f, 2f, 0.3f), 35f));
                    _drifter = Fixture.Add("Drifter", Shape.SolidSphere, new Vector3(0f, 0f, -2f));
                    for (int i = 0; i < 64; i++)
                    {
                        Movers.Add(Fixture.AddMover($"A{i}", new Vector3(-5f - i % 8 * 0.95f, 0f, -4f + i / 8 * 0.95f), 0.45f, layer: 1));
                        Movers.Add(Fixture.AddMover($"B{i}", new Vector3(5f + i % 8 * 1.05f, 0f, -3.5f + i / 8 * 1.05f), 0.5f, layer: 2));
                    }
                    break;
                default:
                    Walls.Add(Fixture.AddWall("BoxWest", new Vector3(-2.5f, 0f, 0f), new Vector3(3f, 2f, 3f)));
                    Walls.Add(Fixture.AddWall("BoxEast", new Vector3(2.5f, 0f, 0f), new Vector3(3f, 2f, 3f), 20f));
                    for (int i = 0; i < 12; i++)
                        Movers.Add(Fixture.AddMover($"M{i}", new Vector3(-4.5f + i % 6 * 1.8f, 0f, i < 6 ? -2.6f : 2.6f), 0.4f));
                    break;
            }
        }

        public PhysicsFixture Fixture { get; }
        public List<CharacterMover> Movers { get; } = [];
        public List<BoxCollider> Walls { get; } = [];

        /// <summary>True once a step found two movers in each other.</summary>
        public bool Pushed { get; private set; }

        /// <summary>How deep the two movers deepest in each other stand (0 when none overlap).</summary>
        public float DeepestOverlap()
        {
            float deepest = 0f;
            for (int i = 0; i < Movers.Count; i++)
            {
                var a = Fixture.Physics.HeldShape(Movers[i]);
                for (int j = i + 1; j < Movers.Count; j++)
                {
                    var b = Fixture.Physics.HeldShape(Movers[j]);
                    deepest = MathF.Max(deepest, a.Radius + b.Radius - Vector2.Distance(a.Center, b.Center));
                }
            }
            return deepest;
        }

        public void Frame(int frame)
        {
            switch (_scene)
            {
                case Scene.Pen:
                    foreach (var mover in Movers)
                    {
                        var toMiddle = -mover.Transform.Position;
                        var jitter = new Vector3((float)_random.NextDouble() - 0.5f, 0f, (float)_random.NextDouble() - 0.5f) * 0.05f;
                        mover.Move((toMiddle.LengthSquared() > 1e-4f ? Vector3.Normalize(toMiddle) * 0.1f : Vector3.UnitX * 0.1f) + jitter);
                    }
                    break;
                case Scene.Crossing:
                    _drifter!.Transform.Position = new Vector3(MathF.Sin(frame * 0.05f) * 3f, 0f, -2f);
                    foreach (var mover in Movers)
                    {
                        float way = mover.Object.Name[0] == 'A' ? 0.12f : -0.12f;
                        mover.Move(new Vector3(way, 0f, ((float)_random.NextDouble() - 0.5f) * 0.06f));
                    }
                    break;
                default:
                    // Every few frames one mover is set down inside a box; the rest mill about between them.
                    if (frame % 5 == 0)
                    {
                        var mover = Movers[_random.Next(Movers.Count)];
                        float x = _random.Next(2) == 0 ? -2.5f : 2.5f;
                        mover.Transform.Position = new Vector3(x + ((float)_random.NextDouble() - 0.5f) * 2f, 0f, ((float)_random.NextDouble() - 0.5f) * 2f);
                    }
                    foreach (var mover in Movers)
                    {
                        var way = new Vector3(-mover.Transform.Position.X, 0f, -mover.Transform.Position.Z * 0.3f);
                        way = way.LengthSquared() > 1e-4f ? Vector3.Normalize(way) * 0.08f : Vector3.UnitZ * 0.08f;
                        mover.Move(way + new Vector3((float)_random.NextDouble() - 0.5f, 0f, (float)_random.NextDouble() - 0.5f) * 0.04f);
                    }
                    break;
            }
            Pushed |= DeepestOverlap() > 0.01f;
            Fixture.Step();
        }
    }
}
