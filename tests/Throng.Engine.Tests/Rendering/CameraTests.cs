/*
 * Checks the camera's mapping between world and screen, its frustum test and the choice of the
 * main camera. MakeCamera puts a camera with fixed lens settings into a headless world, and the
 * expected pixels come from the view's half height and half width at depth 10, worked out by
 * trigonometry. Screen points count from the bottom-left corner, with the depth along the view
 * direction as Z. Vectors that went through a rotation are compared by distance, using Near.
 */
using System.Numerics;
using Throng.Engine.Platform;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Rendering;

public class CameraTests
{
    // 540 x 960 screen, 60 degrees of vertical view: at depth 10 the view is 2 * 10 * tan 30 high.
    private static readonly float HalfHeightAt10 = 10f * MathF.Tan(MathF.PI / 6f);
    /// <summary>
    /// The vertical angle is the fixed one and the width follows from the aspect ratio: 5.774 * 540
    /// / 960 is about 3.248.
    /// </summary>
    private static readonly float HalfWidthAt10 = HalfHeightAt10 * 540f / 960f;

    private static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.Rotation = Rotations.FromEuler(euler);
        // The lens is set in the callback given to AddComponent. Near 0.3 and far 100 are the
        // planes that the box cases rely on.
        return obj.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.NearClip = 0.3f; c.FarClip = 100f; });
    }

    /// <summary>
    /// The row at depth 20 shows the perspective: the view is twice as large there, so the same
    /// offset covers half as much of the screen, 270 + 135 = 405 and 480 + 240 = 720.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Projections => new()
    {
        // world point, screen point (x, y from the bottom-left, z depth)
        { new Vector3(0f, 0f, 10f), new Vector3(270f, 480f, 10f) },
        { new Vector3(0f, HalfHeightAt10, 10f), new Vector3(270f, 960f, 10f) },
        { new Vector3(HalfWidthAt10, 0f, 10f), new Vector3(540f, 480f, 10f) },
        { new Vector3(-HalfWidthAt10, -HalfHeightAt10, 10f), new Vector3(0f, 0f, 10f) },
        { new Vector3(HalfWidthAt10, HalfHeightAt10, 20f), new Vector3(405f, 720f, 20f) },
        { new Vector3(0f, 0f, -10f), new Vector3(270f, 480f, -10f) },
        // Behind the camera and to its right: mirrored to the left of the centre.
        { new Vector3(HalfWidthAt10, 0f, -10f), new Vector3(0f, 480f, -10f) },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void Known_points_project_to_known_pixels(Vector3 world, Vector3 screen)
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);

        var projected = camera.WorldToScreenPoint(world);

        Assert.Equal(screen.X, projected.X, 0.01f);
        Assert.Equal(screen.Y, projected.Y, 0.01f);
        Assert.Equal(screen.Z, projected.Z, 1e-4f);
    }

    [Fact]
    public void A_raised_camera_tipped_down_sees_the_origin_in_the_middle_of_the_screen()
    {
        // Pitch 45 tips forward down: from (0, 10, -10) the camera looks at the origin.
        var camera = MakeCamera(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));

        var middle = camera.WorldToScreenPoint(Vector3.Zero);
        var ahead = camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        var right = camera.WorldToScreenPoint(new Vector3(3f, 0f, 0f));

        // The camera stands 10 up and 10 back, so the origin lies 10 * sqrt 2, about 14.14, along
        // its view; Z is that depth and not the height or the ground distance.
        Assert.Equal(new Vector3(270f, 480f, 10f * MathF.Sqrt(2f)), middle, new Near(0.01f));
        Assert.True(ahead.Y > 480f, "farther along the ground is higher on the screen");
        Assert.True(right.X > 270f, "+X is to the right");
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 0f)]
    [InlineData(60f, 200f, 0f)]
    public void Screen_points_and_rays_lead_back_to_the_world_point(float pitch, float yaw, float roll)
    {
        var camera = MakeCamera(new Vector3(2f, 8f, -3f), new Vector3(pitch, yaw, roll));
        // The point is given in the camera's own axes, 12 ahead and a little right and down, so it
        // stays in front of the camera whatever the pitch and yaw.
        var world = camera.Transform.Position + camera.Transform.TransformDirection(new Vector3(1.5f, -0.7f, 12f));

        var screen = camera.WorldToScreenPoint(world);
        // Z has to be handed back with the pixel: a pixel alone names a whole ray, and the depth
        // picks the point on it.
        var back = camera.ScreenToWorldPoint(screen);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.Equal(world, back, new Near(1e-3f));
        Assert.Equal(1f, ray.Direction.Length(), 1e-5f);
        // The ray starts on the near plane and passes through the point.
        Assert.Equal(camera.NearClip, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 1e-4f);
        var toPoint = world - ray.Origin;
        // With a direction of length 1, the dot product equals the full distance only if the point
        // lies straight along the ray; any sideways error makes it smaller.
        Assert.Equal(toPoint.Length(), Vector3.Dot(toPoint, ray.Direction), 1e-3f);
    }

    [Fact]
    public void A_ray_through_the_screen_finds_the_ground_under_the_pointer()
    {
        var camera = MakeCamera(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));

        var ray = camera.ScreenPointToRay(new Vector2(270f, 480f));

        Assert.True(ray.TryIntersectHeight(0f, out var ground));
        Assert.Equal(Vector3.Zero, ground, new Near(1e-4f));
        // The plane at -1 lies behind a ray going up from 0, so it is not hit. The level ray on
        // the next line has no single crossing, even though it runs within the plane.
        Assert.False(new Ray(Vector3.Zero, Vector3.UnitY).TryIntersectHeight(-1f, out _));
        Assert.False(new Ray(Vector3.Zero, Vector3.UnitX).TryIntersectHeight(0f, out _));
    }

    /// <summary>
    /// Seen and centre inside are separate answers. A box at 100.3 with half size 0.5 starts at
    /// 99.8 and is seen, though its centre is past 100; at 101 it starts at 100.5 and is not.
    /// </summary>
    public static TheoryData<Vector3, float, bool, bool> Boxes => new()
    {
        // box centre, half size, box seen, centre inside; the camera is at the origin looking along +Z
        // (near 0.3, far 100). The view widens with depth, so a box beside it must clear its far face too.
        { new Vector3(0f, 0f, 10f), 0.5f, true, true },
        { new Vector3(-HalfWidthAt10 - 1f, 0f, 10f), 0.5f, false, false },  // left of the view
        { new Vector3(-HalfWidthAt10 - 0.4f, 0f, 10f), 0.5f, true, false },  // its edge pokes in
        { new Vector3(0f, HalfHeightAt10 + 1f, 10f), 0.5f, false, false },   // above
        { new Vector3(0f, 0f, -5f), 1f, false, false },                      // behind
        { new Vector3(0f, 0f, 0f), 1f, true, false },                        // around the camera, across the near plane
        { new Vector3(0f, 0f, 101f), 0.5f, false, false },                   // beyond the far plane
        { new Vector3(0f, 0f, 100.3f), 0.5f, true, false },                  // across the far plane
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_frustum_tells_which_boxes_may_be_seen(Vector3 center, float halfSize, bool seen, bool centerInside)
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);

        Assert.Equal(seen, camera.CanSee(new Bounds(center, new Vector3(halfSize))));
        Assert.Equal(centerInside, camera.Frustum.Contains(center));
    }

    [Fact]
    public void The_main_camera_is_the_one_marked_main_else_the_first_enabled()
    {
        var host = new HeadlessHost();
        var rendering = host.World.Rendering;
        // With no camera in the world the answer is null, not an exception.
        Assert.Null(rendering.MainCamera);

        var first = host.World.CreateObject("First").AddComponent<Camera>();
        var second = host.World.CreateObject("Second").AddComponent<Camera>();
        Assert.Same(first, rendering.MainCamera);

        // The mark outranks the order of creation, but only while its camera is enabled.
        second.IsMain = true;
        Assert.Same(second, rendering.MainCamera);

        second.Enabled = false;
        Assert.Same(first, rendering.MainCamera);
        // Switching off the object rules its camera out just as disabling the component does. The
        // second camera then returns by being enabled alone, so its main mark outlasted the time
        // it was disabled.
        first.Object.SetActive(false);
        Assert.Null(rendering.MainCamera);
        second.Enabled = true;
        Assert.Same(second, rendering.MainCamera);
    }

    /// <summary>
    /// Treats two vectors as equal when they are at most the tolerance apart, measured as a
    /// distance and not per axis.
    /// </summary>
    internal sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
