using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+Z), with its up along the object's up.
/// <see cref="FieldOfView"/> is vertical, in degrees. The world's main camera is the first enabled camera
/// marked <see cref="IsMain"/>, else the first enabled camera (see <see cref="RenderWorld.MainCamera"/>).
/// Screen positions are pixels from the bottom-left corner of the world's screen.
/// </summary>
public class Camera : Component
{
    private const float DegToRad = MathF.PI / 180f;

    internal int RegistryIndex = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance to the near clipping plane; nothing closer is drawn.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Distance to the far clipping plane; nothing farther is drawn.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Marks the camera the game looks through when several are enabled.</summary>
    public bool IsMain { get; set; }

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
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * DegToRad, Aspect, NearClip, FarClip);

    /// <summary>World to clip space: <see cref="ViewMatrix"/> then <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>The planes around what the camera sees now.</summary>
    public Frustum Frustum => Frustum.FromViewProjection(ViewProjectionMatrix);

    /// <summary>
    /// A world point on screen: x and y in pixels from the bottom-left corner, z the distance in front of
    /// the camera along its forward (negative behind it). A point behind the camera comes out mirrored through
    /// the screen's centre, as the perspective divide leaves it.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewport = WorldToViewportPoint(world);
        var screen = World.Screen;
        return new Vector3(viewport.X * screen.Width, viewport.Y * screen.Height, viewport.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/> with x and y as shares of the screen (0 to 1).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        // Keep the sign of w: a point just behind the camera must stay mirrored, not jump to the front.
        float w = clip.W;
        if (MathF.Abs(w) < 1e-6f)
            w = w < 0f ? -1e-6f : 1e-6f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    /// <summary>
    /// The world point at screen position (x, y) and <paramref name="screen"/>.Z units in front of the camera
    /// (the inverse of <see cref="WorldToScreenPoint"/> for points in front).
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        Transform.Position + Transform.TransformDirection(ViewDirection(new Vector2(screen.X, screen.Y)) * screen.Z);

    /// <summary>The ray from the near plane through screen position <paramref name="screen"/> into the world.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var view = ViewDirection(screen);
        var direction = Vector3.Normalize(Transform.TransformDirection(view));
        var origin = Transform.Position + Transform.TransformDirection(view * NearClip);
        return new Ray(origin, direction);
    }

    /// <summary>True if the camera may see the box (see <see cref="Frustum.Intersects"/>).</summary>
    public bool CanSee(in Bounds bounds) => Frustum.Intersects(bounds);

    /// <inheritdoc/>
    protected internal sealed override void OnEnable() => World.Rendering.Register(this);

    /// <inheritdoc/>
    protected internal sealed override void OnDisable() => World.Rendering.Unregister(this);

    /// <summary>The view-space direction through a screen point, scaled to depth 1.</summary>
    private Vector3 ViewDirection(Vector2 screen)
    {
        var size = World.Screen;
        float ndcX = screen.X / size.Width * 2f - 1f;
        float ndcY = screen.Y / size.Height * 2f - 1f;
        float tanHalf = MathF.Tan(FieldOfView * DegToRad * 0.5f);
        return new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
    }
}
