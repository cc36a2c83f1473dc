using System.Numerics;
using Throng.Engine.Scenes;

/// <summary>
/// How a raw drag becomes a step of the human leader: the drag's length decides standing or walking, and
/// its direction, turned by the camera rig, decides where the leader walks.
/// </summary>
public static class SteeringMath
{
    /// <summary>True when a drag of this raw vector (pixels) walks: longer than the dead zone, never equal.</summary>
    public static bool Walks(Vector3 drag, float minMagnitude) => drag.Length() > minMagnitude;

    /// <summary>
    /// This frame's world step: the drag turned from the rig's frame into the world, normalised, times speed
    /// and frame time. A zero drag gives a zero step.
    /// </summary>
    public static Vector3 Step(Vector3 drag, Quaternion rigRotation, float speed, float deltaTime)
    {
        var world = Vector3.Transform(drag, rigRotation);
        float length = world.Length();
        if (length < 1e-6f)
            return Vector3.Zero;
        return world / length * (speed * deltaTime);
    }

    /// <summary>
    /// The leader's rotation after turning towards the look rotation of <paramref name="step"/> by at most
    /// <paramref name="maxDegrees"/>. A zero step keeps the rotation.
    /// </summary>
    public static Quaternion Turn(Quaternion rotation, Vector3 step, float maxDegrees)
    {
        if (step.LengthSquared() < 1e-12f)
            return rotation;
        return Rotations.RotateTowards(rotation, Rotations.LookRotation(step), maxDegrees);
    }
}
