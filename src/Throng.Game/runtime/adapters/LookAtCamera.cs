using Throng.Engine.Scenes;

/// <summary>Keeps a world-space label or sign turned to the camera, so it reads front-on from anywhere.</summary>
public sealed class LookAtCamera : Component
{
    private Transform? _cameraTransform;

    protected override void Start() => _cameraTransform = World.Rendering.MainCamera?.Transform;

    protected override void LateUpdate()
    {
        if (_cameraTransform == null || _cameraTransform.Object.IsDestroyed)
            return;
        Transform.Rotation = Rotations.LookRotation(_cameraTransform.Forward, _cameraTransform.Up);
    }
}
