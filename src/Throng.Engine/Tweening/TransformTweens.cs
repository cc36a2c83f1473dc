using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tweening;

/// <summary>
/// Tweens of a <see cref="Transform"/>, run by its world's <see cref="TweenManager"/> with the transform as
/// target (so <see cref="KillTweens"/> stops them, and destroying the object ends them). Rotations in Euler
/// angles (degrees) turn each axis the shortest way; relative ones (<c>SetRelative</c>) turn by the angles given.
/// </summary>
public static class TransformTweens
{
    private static readonly TweenProperty<Transform, Vector3> Position = new(static t => t.Position, static (t, v) => t.Position = v);
    private static readonly TweenProperty<Transform, Vector3> LocalPosition = new(static t => t.LocalPosition, static (t, v) => t.LocalPosition = v);
    private static readonly TweenProperty<Transform, Vector3> EulerAngles = new(static t => t.EulerAngles, static (t, v) => t.EulerAngles = v);
    private static readonly TweenProperty<Transform, Vector3> LocalEulerAngles = new(static t => t.LocalEulerAngles, static (t, v) => t.LocalEulerAngles = v);
    private static readonly TweenProperty<Transform, Quaternion> Rotation = new(static t => t.Rotation, static (t, v) => t.Rotation = v);
    private static readonly TweenProperty<Transform, Quaternion> LocalRotation = new(static t => t.LocalRotation, static (t, v) => t.LocalRotation = v);
    private static readonly TweenProperty<Transform, Vector3> LocalScale = new(static t => t.LocalScale, static (t, v) => t.LocalScale = v);
    private static readonly TweenProperty<Transform, float> ScaleX = new(static t => t.LocalScale.X, static (t, v) => t.LocalScale = t.LocalScale with { X = v });
    private static readonly TweenProperty<Transform, float> ScaleY = new(static t => t.LocalScale.Y, static (t, v) => t.LocalScale = t.LocalScale with { Y = v });
    private static readonly TweenProperty<Transform, float> ScaleZ = new(static t => t.LocalScale.Z, static (t, v) => t.LocalScale = t.LocalScale with { Z = v });

    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> MoveTo(this Transform transform, Vector3 end, float duration) =>
        Tweens(transform).Create(Position, Vector3Math.Instance, transform, end, duration);

    /// <summary>Moves the position relative to the parent to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> LocalMoveTo(this Transform transform, Vector3 end, float duration) =>
        Tweens(transform).Create(LocalPosition, Vector3Math.Instance, transform, end, duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="end"/>, each axis the shortest way.</summary>
    public static Tweener<Vector3> RotateTo(this Transform transform, Vector3 end, float duration) =>
        Tweens(transform).Create(EulerAngles, EulerMath.Instance, transform, end, duration);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="end"/>, each axis the shortest way.</summary>
    public static Tweener<Vector3> LocalRotateTo(this Transform transform, Vector3 end, float duration) =>
        Tweens(transform).Create(LocalEulerAngles, EulerMath.Instance, transform, end, duration);

    /// <summary>Turns the world rotation to <paramref name="end"/> along the shortest arc.</summary>
    public static Tweener<Quaternion> RotateTo(this Transform transform, Quaternion end, float duration) =>
        Tweens(transform).Create(Rotation, QuaternionMath.Instance, transform, end, duration);

    /// <summary>Turns the local rotation to <paramref name="end"/> along the shortest arc.</summary>
    public static Tweener<Quaternion> LocalRotateTo(this Transform transform, Quaternion end, float duration) =>
        Tweens(transform).Create(LocalRotation, QuaternionMath.Instance, transform, end, duration);

    /// <summary>Scales the local scale to <paramref name="end"/> on every axis.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform transform, float end, float duration) =>
        ScaleTo(transform, new Vector3(end), duration);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform transform, Vector3 end, float duration) =>
        Tweens(transform).Create(LocalScale, Vector3Math.Instance, transform, end, duration);

    /// <summary>Scales the local scale's X alone.</summary>
    public static Tweener<float> ScaleXTo(this Transform transform, float end, float duration) =>
        Tweens(transform).Create(ScaleX, FloatMath.Instance, transform, end, duration);

    /// <summary>Scales the local scale's Y alone.</summary>
    public static Tweener<float> ScaleYTo(this Transform transform, float end, float duration) =>
        Tweens(transform).Create(ScaleY, FloatMath.Instance, transform, end, duration);

    /// <summary>Scales the local scale's Z alone.</summary>
    public static Tweener<float> ScaleZTo(this Transform transform, float end, float duration) =>
        Tweens(transform).Create(ScaleZ, FloatMath.Instance, transform, end, duration);

    /// <summary>Kills the top-level tweens of this transform (not sequences, unless targeted at it).</summary>
    /// <returns>How many were killed.</returns>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        Tweens(transform).Kill(transform, complete);

    /// <summary>True if a live top-level tween targets this transform.</summary>
    public static bool IsTweening(this Transform transform) => Tweens(transform).IsTweening(transform);

    private static TweenManager Tweens(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Object.World.Tweens;
    }
}
