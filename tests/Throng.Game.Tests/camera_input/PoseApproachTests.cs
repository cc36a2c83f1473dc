/*
 * Checks the maths that moves a pose towards a target: the angle between rotations, the step per
 * frame and the test for having arrived. The approach test uses them as a loop would, stepping
 * until the reached check holds, first for position and then for rotation. The other tests pin the
 * edge cases: wrapping yaws, negated quaternions and frames too long for the distance left.
 */
using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.CameraInput;

public sealed class PoseApproachTests
{
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 40f, 30f)]
    [InlineData(350f, 10f, 20f)]
    public void The_angle_between_two_yaws(float fromYaw, float toYaw, float degrees)
    {
        // From 350 to 10 degrees the expected angle is 20, the short way through zero, not 340.
        float angle = PoseApproach.Angle(Rotations.FromEuler(0, fromYaw, 0), Rotations.FromEuler(0, toYaw, 0));
        Assert.Equal(degrees, angle, 0.01f);
    }

    [Fact]
    public void A_rotation_and_its_negation_are_the_same_pose()
    {
        var q = Rotations.FromEuler(30, 50, 0);
        // q and -q turn a body the same way although their dot product is -1. An angle taken from
        // the signed dot would come out as 360 here.
        Assert.Equal(0f, PoseApproach.Angle(q, Quaternion.Negate(q)), 0.01f);
    }

    [Fact]
    public void The_approach_slows_down_and_stops_within_the_tolerances()
    {
        var position = new Vector3(0, 10, -10);
        var target = new Vector3(0, 4, -3);
        var rotation = Rotations.FromEuler(50, 0, 0);
        var targetRotation = Rotations.FromEuler(20, 180, 0);
        const float dt = 1f / 60f;
        // Starting at the largest float lets the first step pass the shrinking check below.
        float lastStep = float.MaxValue;
        int frames = 0;
        while (!PoseApproach.PositionReached(position, target))
        {
            var next = PoseApproach.StepPosition(position, target, 3f, dt);
            float step = Vector3.Distance(next, position);
            Assert.True(step < lastStep, "each frame covers less way than the one before");
            lastStep = step;
            position = next;
            // The cap turns an approach that never arrives into a failed test instead of a hang.
            Assert.True(++frames < 10_000);
        }
        Assert.True(Vector3.Distance(position, target) <= 0.1f);

        frames = 0;
        while (!PoseApproach.RotationReached(rotation, targetRotation))
        {
            rotation = PoseApproach.StepRotation(rotation, targetRotation, 3f, dt);
            Assert.True(++frames < 10_000);
        }
        Assert.True(PoseApproach.Angle(rotation, targetRotation) <= 0.1f);
        Assert.True(PoseApproach.Angle(rotation, targetRotation) > 0.01f, "it stops as soon as it is within the tolerance, not at the marker");
    }

    [Fact]
    public void A_long_frame_lands_on_the_marker_instead_of_overshooting()
    {
        var target = new Vector3(1, 2, 3);
        // Rate times time is 5 × 1 = 5, so an unclamped step would end at (5, 10, 15), far past
        // the target.
        Assert.Equal(target, PoseApproach.StepPosition(Vector3.Zero, target, 5f, 1f));
        var targetRotation = Rotations.FromEuler(0, 90, 0);
        Assert.Equal(0f, PoseApproach.Angle(PoseApproach.StepRotation(Quaternion.Identity, targetRotation, 5f, 1f), targetRotation), 0.01f);
    }
}
