using Throng.Engine.Scenes;

/// <summary>
/// Keeps a flat sign on the ground turned the way the view looks, so a plus reads as a plus (not a cross)
/// and an arrow points up the screen from whichever base the player looks out of.
/// </summary>
public sealed class FacesView : Component
{
    protected override void LateUpdate()
    {
        var rig = CameraContolller.Instance;
        if (rig == null)
            return;
        var rotation = rig.Transform.Rotation;
        if (Transform.Rotation != rotation)
            Transform.Rotation = rotation;
    }
}
