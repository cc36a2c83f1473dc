using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+Z), with its up along the object's up.
/// <see cref="FieldOfView"/> is vertical, in degrees. The world's main camera is the first enabled camera
/// (see <see cref="RenderWorld"/>).
/// </summary>
public class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>The sky or clear colour behind everything.</summary>
    public System.Numerics.Vector4 BackgroundColor { get; set; } = new(0.55f, 0.75f, 0.95f, 1f);

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect => World.Screen.Width / (float)World.Screen.Height;

    /// <summary>World to view space (left-handed: +Z into the screen, +X right, +Y up).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(position, position + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>View to clip space (left-handed, depth 0 at the near plane to 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathF.PI / 180f, Aspect, NearClip, FarClip);

    /// <summary>
    /// A world point on screen: x and y in pixels from the bottom-left corner, z the distance in front of
    /// the camera along its forward (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float ndcX = clip.X / w;
        float ndcY = clip.Y / w;
        var screen = World.Screen;
        return new Vector3((ndcX * 0.5f + 0.5f) * screen.Width, (ndcY * 0.5f + 0.5f) * screen.Height, view.Z);
    }
}
