using System.Numerics;
using Throng.Engine.Physics;

namespace Throng.Engine.Tests.Physics;

public class CrowdInCornerTests
{
    /// <summary>
    /// A packed crowd pressed by a leader into the inner corner of two walls: however the units shove one
    /// another, no unit's centre may ever get past a wall's inner face (beyond it lies the far side).
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.5f, 0f, 40)]
    [InlineData(1.0f, 0.6f, 0f, 60)]
    [InlineData(0.2f, 0.3f, 0f, 80)]
    [InlineData(0.4f, 0.5f, 30f, 60)]
    [InlineData(1.0f, 0.6f, 45f, 90)]
    public void A_crowd_pressed_into_a_corner_never_crosses_a_wall(float thickness, float radius, float yawDegrees, int count)
    {
        var fixture = new PhysicsFixture();
        var turn = Matrix3x2.CreateRotation(-yawDegrees * MathF.PI / 180f);
        Vector3 Place(float x, float z)
        {
            var p = Vector2.Transform(new Vector2(x, z), turn);
            return new Vector3(p.X, 0f, p.Y);
        }
        Vector2 Local(Vector3 world)
        {
            Matrix3x2.Invert(turn, out var back);
            return Vector2.Transform(new Vector2(world.X, world.Z), back);
        }

        // The inner faces of the corner are x = 0 and z = 0; the crowd stands at negative x and z.
        float half = thickness * 0.5f;
        fixture.AddWall("WallX", Place(half, -10f + half), new Vector3(thickness, 2f, 20f + thickness), yawDegrees);
        fixture.AddWall("WallZ", Place(-10f + half, half), new Vector3(20f + thickness, 2f, thickness), yawDegrees);

        var movers = new List<CharacterMover>();
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            float x = -1.5f - (i % side) * radius * 2.05f;
            float z = -1.5f - (i / side) * radius * 2.05f;
            movers.Add(fixture.AddMover($"U{i}", Place(x, z), radius));
        }
        var leader = fixture.AddMover("Leader", Place(-1.5f - side * radius * 2.2f, -1.5f - side * radius * 2.2f), radius * 1.5f);

        var rng = new Random(7);
        for (int frame = 0; frame < 400; frame++)
        {
            // The leader drives into the corner; the crowd crowds after it towards the corner too.
            var toCorner = -Local(leader.Transform.Position);
            if (toCorner.LengthSquared() > 1e-6f)
                toCorner = Vector2.Normalize(toCorner) * 0.12f;
            leader.Move(Place(toCorner.X, toCorner.Y));
            foreach (var mover in movers)
            {
                var local = Local(mover.Transform.Position);
                var way = new Vector2(0.3f, 0.3f) - local + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
                way = Vector2.Normalize(way) * 0.1f;
                mover.Move(Place(way.X, way.Y));
            }
            fixture.Step();

            foreach (var mover in movers.Append(leader))
            {
                var local = Local(mover.Transform.Position);
                Assert.True(local.X < 0f && local.Y < 0f,
                    $"frame {frame}: {mover.Object.Name} got through a wall to ({local.X:F3}, {local.Y:F3})");
            }
        }
    }
}
