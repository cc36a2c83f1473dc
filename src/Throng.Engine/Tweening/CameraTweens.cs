using Throng.Engine.Rendering;

namespace Throng.Engine.Tweening;

/// <summary>Tweens of a <see cref="Camera"/>, targeted at the camera component.</summary>
public static class CameraTweens
{
    private static readonly TweenProperty<Camera, float> FieldOfView = new(static c => c.FieldOfView, static (c, v) => c.FieldOfView = v);

    /// <summary>Widens or narrows the vertical field of view to <paramref name="end"/> degrees.</summary>
    public static Tweener<float> FieldOfViewTo(this Camera camera, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.World.Tweens.Create(FieldOfView, FloatMath.Instance, camera, end, duration);
    }
}
