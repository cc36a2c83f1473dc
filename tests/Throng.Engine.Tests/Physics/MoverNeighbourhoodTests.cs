using System.Numerics;
using Throng.Engine.Physics;

namespace Throng.Engine.Tests.Physics;

/// <summary>
/// A move first looks only near its way for what it can touch, and reads its whole neighbourhood once pushes
/// carry it out of there: the pushes must come out exactly as when it reads the whole neighbourhood at once.
/// </summary>
public class MoverNeighbourhoodTests
{
    /// <summary>A near reach so wide that the near part is the whole neighbourhood: every move reads everything.</summary>
    private const float Whole = 100f;

    public enum Scene
    {
        /// <summary>A walled pen of 35 movers all pressing to its middle (a kind a move's whole neighbourhood reads from its list).</summary>
        Pen,

        /// <summary>
        /// Two crowds of 64 on layers that touch (kinds read cell by cell) walking through each other past a turned
        /// wall and a solid that moves.
        /// </summary>
        Crossing,

        /// <summary>Movers set down inside big boxes now and then, each pushed out far into the others.</summary>
        SetIntoBoxes,
    }

    [Theory]
    [InlineData(Scene.Pen, 0f)]
    [InlineData(Scene.Pen, 0.1f)]
    [InlineData(Scene.Pen, 0.5f)]
    [InlineData(Scene.Crossing, 0f)]
    [InlineData(Scene.Crossing, 0.5f)]
    [InlineData(Scene.SetIntoBoxes, 0f)]
    [InlineData(Scene.SetIntoBoxes, 0.5f)]
    public void Every_mover_ends_each_frame_exactly_where_reading_the_whole_neighbourhood_puts_it(Scene scene, float reach)
    {
        var reference = new Run(scene, Whole);
        var near = new Run(scene, reach);
        for (int frame = 0; frame < 150; frame++)
        {
            reference.Frame(frame);
            near.Frame(frame);
            for (int i = 0; i < reference.Movers.Count; i++)
            {
                var expected = reference.Movers[i].Transform.Position;
                var actual = near.Movers[i].Transform.Position;
                Assert.True(expected == actual, $"frame {frame}: {reference.Movers[i].Object.Name} at {actual}, reading everything puts it at {expected}");
            }
            Assert.Equal(reference.Hits, near.Hits);
        }
        Assert.True((reference.Hits & MoveHits.Mover) != 0, "the movers never pushed each other");
        // With no reach at all nearly every push carries a mover out of what it first read: the widening ran.
        if (reach == 0f)
            Assert.True(near.Fixture.Physics.WidenedMoves > 100, $"only {near.Fixture.Physics.WidenedMoves} moves read their whole neighbourhood");
    }

    [Fact]
    public void A_mover_pushed_out_of_a_box_past_its_near_neighbourhood_still_meets_the_mover_there()
    {
        // A mover set down inside a box 1 from its west side leaves by that side, 1.5 west of where it stood,
        // onto a mover standing 2 west: far outside what a move of a few hundredths looks at first.
        var fixture = new PhysicsFixture();
        fixture.AddWall("Box", new Vector3(1f, 0f, 0f), new Vector3(4f, 2f, 4f));
        var beyond = fixture.AddMover("Beyond", new Vector3(-2f, 0f, 0f));
        var inside = fixture.AddMover("Inside", Vector3.Zero);

        var hits = inside.Move(new Vector3(0f, 0f, 0.02f));

        Assert.Equal(MoveHits.Solid | MoveHits.Mover, hits);
        float apart = inside.Transform.Position.X - beyond.Transform.Position.X;
        Assert.True(beyond.Transform.Position.X < -2.2f, $"the mover beyond was not shoved: at {beyond.Transform.Position}");
        Assert.True(apart > 0.8f, $"the two stand {apart} apart");
        Assert.True(inside.Transform.Position.X <= -1.5f + 1e-4f, $"the mover was pushed back into the box: at {inside.Transform.Position}");
        Assert.Equal(1, fixture.Physics.WidenedMoves);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shoved_mover_is_pushed_out_of_a_solid_whether_it_ever_moved_or_not(bool movedOnce)
    {
        // A solid that moved is kept with the movers of its kind rather than with the solids that stay put; a
        // mover shoved into it must still leave it.
        var fixture = new PhysicsFixture();
        var post = fixture.Add("Post", Shape.SolidSphere, new Vector3(movedOnce ? 3f : 1.05f, 0f, 0f));
        if (movedOnce)
        {
            fixture.Step();
            post.Transform.Position = new Vector3(1.05f, 0f, 0f);
            fixture.Step();
        }
        var shoved = fixture.AddMover("Shoved", Vector3.Zero);
        var pusher = fixture.AddMover("Pusher", new Vector3(-1.1f, 0f, 0f));

        var hits = pusher.Move(new Vector3(0.3f, 0f, 0f));

        Assert.Equal(MoveHits.Mover, hits);
        float gap = post.Transform.Position.X - shoved.Transform.Position.X;
        Assert.True(gap >= 1f - 1e-4f, $"the shoved mover stands {gap} from the post's centre, inside it");
        Assert.True(shoved.Transform.Position.X > 0f, $"the shoved mover was not shoved: at {shoved.Transform.Position}");
    }

    /// <summary>One scene in its own world, played the same way whatever the near reach.</summary>
    private sealed class Run
    {
        private readonly Scene _scene;
        private readonly Random _random = new(11);
        private readonly Collider? _drifter;

        public Run(Scene scene, float reach)
        {
            _scene = scene;
            Fixture = new PhysicsFixture();
            Fixture.Physics.NearReach = reach;
            switch (scene)
            {
                case Scene.Pen:
                    Fixture.AddWall("North", new Vector3(0f, 0f, 3.9f), new Vector3(8.4f, 2f, 0.4f));
                    Fixture.AddWall("South", new Vector3(0f, 0f, -3.9f), new Vector3(8.4f, 2f, 0.4f));
                    Fixture.AddWall("East", new Vector3(3.9f, 0f, 0f), new Vector3(0.4f, 2f, 8.4f));
                    Fixture.AddWall("West", new Vector3(-3.9f, 0f, 0f), new Vector3(0.4f, 2f, 8.4f));
                    for (int x = -2; x <= 2; x++)
                    {
                        for (int z = -3; z <= 3; z++)
                            Movers.Add(Fixture.AddMover($"M{x}{z}", new Vector3(x * 1.0f, 0f, z * 1.0f), 0.45f));
                    }
                    break;
                case Scene.Crossing:
                    Fixture.AddWall("Slant", new Vector3(0f, 0f, 0.5f), new Vector3(3f, 2f, 0.3f), 35f);
                    _drifter = Fixture.Add("Drifter", Shape.SolidSphere, new Vector3(0f, 0f, -2f));
                    for (int i = 0; i < 64; i++)
                    {
                        Movers.Add(Fixture.AddMover($"A{i}", new Vector3(-5f - i % 8 * 0.95f, 0f, -4f + i / 8 * 0.95f), 0.45f, layer: 1));
                        Movers.Add(Fixture.AddMover($"B{i}", new Vector3(5f + i % 8 * 1.05f, 0f, -3.5f + i / 8 * 1.05f), 0.5f, layer: 2));
                    }
                    break;
                default:
                    Fixture.AddWall("BoxWest", new Vector3(-2.5f, 0f, 0f), new Vector3(3f, 2f, 3f));
                    Fixture.AddWall("BoxEast", new Vector3(2.5f, 0f, 0f), new Vector3(3f, 2f, 3f), 20f);
                    for (int i = 0; i < 12; i++)
                        Movers.Add(Fixture.AddMover($"M{i}", new Vector3(-4.5f + i % 6 * 1.8f, 0f, i < 6 ? -2.6f : 2.6f), 0.4f));
                    break;
            }
        }

        public PhysicsFixture Fixture { get; }
        public List<CharacterMover> Movers { get; } = [];
        public MoveHits Hits { get; private set; }

        public void Frame(int frame)
        {
            switch (_scene)
            {
                case Scene.Pen:
                    foreach (var mover in Movers)
                    {
                        var toMiddle = -mover.Transform.Position;
                        var jitter = new Vector3((float)_random.NextDouble() - 0.5f, 0f, (float)_random.NextDouble() - 0.5f) * 0.05f;
                        Hits |= mover.Move((toMiddle.LengthSquared() > 1e-4f ? Vector3.Normalize(toMiddle) * 0.1f : Vector3.UnitX * 0.1f) + jitter);
                    }
                    break;
                case Scene.Crossing:
                    _drifter!.Transform.Position = new Vector3(MathF.Sin(frame * 0.05f) * 3f, 0f, -2f);
                    foreach (var mover in Movers)
                    {
                        float way = mover.Object.Name[0] == 'A' ? 0.12f : -0.12f;
                        Hits |= mover.Move(new Vector3(way, 0f, ((float)_random.NextDouble() - 0.5f) * 0.06f));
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
                        Hits |= mover.Move(way + new Vector3((float)_random.NextDouble() - 0.5f, 0f, (float)_random.NextDouble() - 0.5f) * 0.04f);
                    }
                    break;
            }
            Fixture.Step();
        }
    }
}
