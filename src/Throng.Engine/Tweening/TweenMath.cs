using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tweening;

/// <summary>Blending and offsetting of one value type; one shared instance per kind of value.</summary>
internal abstract class TweenMath<T>
{
    /// <summary>The blend from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> may leave
    /// [0, 1] (back and elastic curves overshoot).</summary>
    public abstract T Blend(T a, T b, float t);

    /// <summary>The end of a relative tween: <paramref name="offset"/> on top of <paramref name="start"/>.</summary>
    public abstract T Offset(T start, T offset);

    /// <summary>The end actually aimed at for an absolute <paramref name="end"/> from <paramref name="start"/>.</summary>
    public virtual T Resolve(T start, T end) => end;
}

internal sealed class FloatMath : TweenMath<float>
{
    public static readonly FloatMath Instance = new();
    public override float Blend(float a, float b, float t) => a + (b - a) * t;
    public override float Offset(float start, float offset) => start + offset;
}

internal sealed class Vector2Math : TweenMath<Vector2>
{
    public static readonly Vector2Math Instance = new();
    public override Vector2 Blend(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public override Vector2 Offset(Vector2 start, Vector2 offset) => start + offset;
}

internal class Vector3Math : TweenMath<Vector3>
{
    public static readonly Vector3Math Instance = new();
    public override Vector3 Blend(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public override Vector3 Offset(Vector3 start, Vector3 offset) => start + offset;
}

/// <summary>Euler angles in degrees that turn each axis the shortest way (350 to 10 goes through 0).</summary>
internal sealed class EulerMath : Vector3Math
{
    public static new readonly EulerMath Instance = new();

    public override Vector3 Resolve(Vector3 start, Vector3 end) => new(
        start.X + Rotations.DeltaAngle(start.X, end.X),
        start.Y + Rotations.DeltaAngle(start.Y, end.Y),
        start.Z + Rotations.DeltaAngle(start.Z, end.Z));
}

internal sealed class Vector4Math : TweenMath<Vector4>
{
    public static readonly Vector4Math Instance = new();
    public override Vector4 Blend(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
    public override Vector4 Offset(Vector4 start, Vector4 offset) => start + offset;
}

/// <summary>Rotations blend by spherical interpolation the short way; an offset turns on top of the start
/// in the object's own frame.</summary>
internal sealed class QuaternionMath : TweenMath<Quaternion>
{
    public static readonly QuaternionMath Instance = new();
    public override Quaternion Blend(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    public override Quaternion Offset(Quaternion start, Quaternion offset) => Quaternion.Normalize(start * offset);
}
