using System.Numerics;
using Throng.Engine.Scenes;

/// <summary>
/// Tells a crowd's visibility notifier whether the main camera sees a sphere around the crowd's leader, after
/// every frame's updates. It stands in for the renderers' visibility notices, which the engine does not send
/// yet.
/// </summary>
public sealed class CameraVisibilityProbe : Component
{
    internal CameraVisibleNotifier _notifier = null!;

    /// <summary>Radius of the sphere that counts as the crowd, in world units.</summary>
    internal float _radius;

    private bool _visible;

    /// <summary>True when the camera saw the sphere at the last check.</summary>
    public bool IsVisible => _visible;

    protected override void LateUpdate()
    {
        var camera = CameraContolller.Instance?.Camera;
        if (camera == null || !camera.IsActiveAndEnabled)
            return;
        bool visible = Sees(camera, Transform.Position, _radius);
        if (visible == _visible)
            return;
        _visible = visible;
        if (visible)
            _notifier.RendererBecameVisible();
        else
            _notifier.RendererBecameInvisible();
    }

    /// <summary>True when a sphere touches the camera's view pyramid (near and far planes included).</summary>
    public static bool Sees(Throng.Engine.Rendering.Camera camera, Vector3 center, float radius)
    {
        var view = Vector3.Transform(center, camera.ViewMatrix);
        if (view.Z < camera.NearClip - radius || view.Z > camera.FarClip + radius)
            return false;
        float tanV = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float tanH = tanV * camera.Aspect;
        // Distance from a side plane grows with the plane's slope.
        return MathF.Abs(view.X) <= view.Z * tanH + radius * MathF.Sqrt(1f + tanH * tanH)
            && MathF.Abs(view.Y) <= view.Z * tanV + radius * MathF.Sqrt(1f + tanV * tanV);
    }
}
