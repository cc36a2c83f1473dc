using System.Numerics;
using Throng.Engine.Physics;

namespace Throng.Engine.Tests.Physics;

public class MoverTraceTests
{
    /// <summary>
    /// A trace that would cross a thin wall (straight or slanting, turned or not, with the mover in or out of
    /// the world) stops on the near side, its circle clear of the wall, slid along the wall by the part of the
    /// way that runs beside it.
    /// </summary>
    [Theory]
    [InlineData(0.24f, 0.22f, 0f, 0f, true)]
    [InlineData(0.24f, 0.22f, 0f, 40f, false)]
    [InlineData(0.1f, 0.22f, 30f, 0f, false)]
    [InlineData(0.24f, 0.5f, 45f, 60f, true)]
    [InlineData(1.0f, 0.22f, 0f, 70f, false)]
    public void A_trace_across_a_thin_wall_stops_on_the_near_side(float thickness, float radius, float yawDegrees, float slantDegrees, bool enabled)
    {
        var fixture = new PhysicsFixture();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        Vector3 World(float x, float z) => Vector3.Transform(new Vector3(x, 0f, z), turn);
        Vector2 Local(Vector3 world)
        {
            var back = Vector3.Transform(world, Quaternion.Conjugate(turn));
            return new Vector2(back.X, back.Z);
        }
        // The wall's near face is local x = 0; the mover starts 1.5 in front of it.
        fixture.AddWall("Wall", World(thickness * 0.5f, 0f), new Vector3(thickness, 2f, 20f), yawDegrees);
        var mover = fixture.AddMover("Unit", World(-1.5f, 0f), radius);
        fixture.Step();
        mover.Enabled = enabled;
        var start = mover.Transform.Position;
        float slant = slantDegrees * MathF.PI / 180f;
        var way = World(4f * MathF.Cos(slant), 4f * MathF.Sin(slant));

        var hits = mover.Trace(start, way, out var end);

        Assert.Equal(MoveHits.Solid, hits);
        var local = Local(end);
        Assert.True(local.X <= -radius + 1e-3f, $"the trace ended at x {local.X:F4}, inside or past the wall");
        Assert.True(local.X >= -radius - 0.05f, $"the trace stopped short of the wall at x {local.X:F4}");
        Assert.Equal(4f * MathF.Sin(slant), local.Y, 0.05f);
        Assert.Equal(start, mover.Transform.Position);
    }

    /// <summary>With no solid in the way the trace ends exactly where asked, and no mover on the way is pushed.</summary>
    [Fact]
    public void A_clear_trace_ends_exactly_where_asked_and_moves_nothing()
    {
        var fixture = new PhysicsFixture();
        fixture.AddWall("Wall", new Vector3(0f, 0f, 5f), new Vector3(10f, 2f, 0.24f));
        var mover = fixture.AddMover("Unit", new Vector3(0.1f, 0f, 0.3f), 0.22f);
        var other = fixture.AddMover("Other", new Vector3(1f, 0f, 1f), 0.22f);
        fixture.Step();
        var start = new Vector3(0.1f, 0f, 0.3f);
        var way = new Vector3(1.7f, 0.25f, 1.9f);

        var hits = mover.Trace(start, way, out var end);

        Assert.Equal(MoveHits.None, hits);
        Assert.Equal(start + way, end);
        Assert.Equal(new Vector3(1f, 0f, 1f), other.Transform.Position);
        Assert.Equal(start, mover.Transform.Position);
    }

    /// <summary>
    /// Only the centre's way counts as crossing a solid: through a thin wall or into a block does, ending with
    /// the mover's side against a block or brushing past a wall's end does not.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, true)]
    [InlineData(1.6f, 0f, true)]
    [InlineData(3f, 8f, true)]
    [InlineData(0.5f, -3f, true)]
    [InlineData(1.35f, 0f, false)]
    [InlineData(1.5f, 6.2f, false)]
    [InlineData(0.5f, -2.6f, false)]
    public void A_way_crosses_a_solid_only_where_the_centre_enters_it(float alongX, float alongZ, bool crosses)
    {
        var fixture = new PhysicsFixture();
        // A thin wall whose near face is x = 0, from z = -5 to 5, and a block standing in front of it.
        fixture.AddWall("Wall", new Vector3(0.12f, 0f, 0f), new Vector3(0.24f, 2f, 10f));
        fixture.AddWall("Block", new Vector3(-1.0f, 0f, -3f), new Vector3(0.6f, 2f, 0.6f));
        var mover = fixture.AddMover("Unit", new Vector3(-1.5f, 0f, 0f), 0.22f);
        fixture.Step();
        mover.Enabled = false;

        Assert.Equal(crosses, mover.WayCrossesSolid(new Vector3(-1.5f, 0f, 0f), new Vector3(alongX, 0f, alongZ)));
    }

    public enum WallSwitch
    {
        LayersApart,
        PairIgnored,
        WallDisabled,
        WallIsTrigger,
    }

    /// <summary>A wall the mover could never touch does not stop its trace.</summary>
    [Theory]
    [InlineData(WallSwitch.LayersApart)]
    [InlineData(WallSwitch.PairIgnored)]
    [InlineData(WallSwitch.WallDisabled)]
    [InlineData(WallSwitch.WallIsTrigger)]
    public void A_wall_the_mover_cannot_touch_lets_the_trace_through(WallSwitch wallSwitch)
    {
        var fixture = new PhysicsFixture();
        var wall = fixture.AddWall("Wall", new Vector3(0.12f, 0f, 0f), new Vector3(0.24f, 2f, 20f));
        var mover = fixture.AddMover("Unit", new Vector3(-1.5f, 0f, 0f), 0.22f, layer: 3);
        switch (wallSwitch)
        {
            case WallSwitch.LayersApart:
                fixture.Physics.IgnoreLayerCollision(0, 3);
                break;
            case WallSwitch.PairIgnored:
                fixture.Physics.IgnoreCollision(wall, mover);
                break;
            case WallSwitch.WallDisabled:
                wall.Enabled = false;
                break;
            case WallSwitch.WallIsTrigger:
                wall.IsTrigger = true;
                break;
        }
        fixture.Step();

        var hits = mover.Trace(mover.Transform.Position, new Vector3(3f, 0f, 0f), out var end);

        Assert.Equal(MoveHits.None, hits);
        Assert.Equal(new Vector3(1.5f, 0f, 0f), end);
    }
}
