/*
 * Checks the steering formulas on plain vectors and rotations, without an arena or frames. Walks
 * decides whether a drag leaves the dead zone, Step turns a drag into a movement for one frame,
 * and Turn rotates a heading towards a direction by a limited angle. Drags lie in the X and Z
 * plane.
 */
using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Crowds;

public sealed class SteeringMathTests
{
    [Theory]
    [InlineData(0f, 0f, 20f, false)]
    [InlineData(20f, 0f, 20f, false)]
    [InlineData(12f, 16f, 20f, false)]
    [InlineData(12.01f, 16f, 20f, true)]
    [InlineData(0f, -21f, 20f, true)]
    [InlineData(0f, 0f, 0f, false)]
    public void The_dead_zone_holds_up_to_and_including_its_edge(float dx, float dy, float minMagnitude, bool walks)
    {
        // The length of the drag counts, and it must exceed the limit: (12, 16) is exactly 20 long
        // and stands, while (12.01, 16) is about 20.006 and walks.
        Assert.Equal(walks, SteeringMath.Walks(new Vector3(dx, 0, dy), minMagnitude));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(180f, 1f, 0f, -1f, 0f, 0f)]
    public void A_drag_is_turned_by_the_rig_and_scaled_to_speed_times_frame_time(float rigYaw, float dx, float dy, float x, float y, float z)
    {
        // The drag is 300 long, yet the step is 6 * 0.5 = 3 units: only its direction matters, not
        // its length.
        var step = SteeringMath.Step(new Vector3(dx * 300f, 0, dy * 300f), Rotations.FromEuler(0, rigYaw, 0), 6f, 0.5f);
        Assert.Equal(x * 3f, step.X, 0.001f);
        Assert.Equal(y * 3f, step.Y, 0.001f);
        Assert.Equal(z * 3f, step.Z, 0.001f);
    }

    [Fact]
    public void A_zero_drag_steps_nowhere_and_keeps_the_heading()
    {
        // A zero vector has no direction and normalizing it would give NaN, so both functions need
        // to handle it apart.
        Assert.Equal(Vector3.Zero, SteeringMath.Step(Vector3.Zero, Quaternion.Identity, 5f, 1f));
        var heading = Rotations.FromEuler(0, 40, 0);
        Assert.Equal(heading, SteeringMath.Turn(heading, Vector3.Zero, 90f));
    }

    [Fact]
    public void Turning_is_limited_per_frame()
    {
        var turned = SteeringMath.Turn(Quaternion.Identity, new Vector3(1, 0, 0), 30f);
        Assert.Equal(30f, Rotations.ToEuler(turned).Y, 0.01f);
        // The direction is 90 degrees away. A limit of 30 turns just 30, while 120 must stop at 90
        // and not swing past it.
        var arrived = SteeringMath.Turn(Quaternion.Identity, new Vector3(1, 0, 0), 120f);
        Assert.Equal(90f, Rotations.ToEuler(arrived).Y, 0.01f);
    }
}
