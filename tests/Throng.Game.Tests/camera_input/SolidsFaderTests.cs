/*
 * Checks that scenery hiding the king turns see-through and returns to its own material
 * afterwards. One test covers the segment against box geometry alone; the others build a small
 * scene with a fixed camera, let it run until fading settles, then read opacity, colour and
 * material from the fader and the renderers. The scene helper creates the walls or props first,
 * then the king and the rig, and hands over a game that the caller must dispose.
 */
using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.CameraInput;

public sealed class SolidsFaderTests
{
    /// <summary>
    /// The box reaches 0.5 from the origin on each axis, so 0.6 misses by 0.1. In the row that
    /// passes above, the line is still at about y = 1.1 when it leaves the box's depth at z = 0.5.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Segments => new()
    {
        { new Vector3(0, 0, -2), new Vector3(0, 0, 2), true },        // straight through
        { new Vector3(-2, 0.4f, -2), new Vector3(2, 0.4f, 2), true },  // slanting through
        { new Vector3(0, 0, -2), new Vector3(0, 0, -0.6f), false },   // stops short
        { new Vector3(0.6f, 0, -2), new Vector3(0.6f, 0, 2), false },  // passes beside
        { new Vector3(0, 2, -2), new Vector3(0, 0.6f, 2), false },    // passes above
        { new Vector3(-2, 0.2f, 0), new Vector3(2, 0.2f, 0), true },   // parallel to two faces, inside them
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0.1f), true },      // starts inside
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void A_segment_hits_the_box_only_where_it_crosses_it(Vector3 from, Vector3 to, bool hits)
    {
        Assert.Equal(hits, SolidsFader.SegmentHitsUnitBox(from, to));
        // Swapping the ends must not change the answer, which also covers segments that end inside
        // the box.
        Assert.Equal(hits, SolidsFader.SegmentHitsUnitBox(to, from));
    }

    /// <summary>A scene of a map, a king at the origin, and a fixed rig whose camera sits at
    /// <paramref name="eye"/> with the fader on it; <paramref name="shapes"/> adds the walls or props.</summary>
    private static (TestGame Game, Transform King, SolidsFader Fader) Scene(Vector3 eye, Action<World, Map> shapes, Action<SolidsFader> tune)
    {
        // Both are filled in by the scene callback, so they can be read only after LoadScene has
        // run it.
        Transform king = null!;
        SolidsFader fader = null!;
        var game = new TestGame([new SceneDefinition("Fading", world =>
        {
            shapes(world, world.CreateObject("Map").AddComponent<Map>());
            king = world.CreateObject("King").Transform;
            var rig = world.CreateObject("Rig");
            var camera = world.CreateObject("Camera", rig.Transform).AddComponent<Camera>();
            camera.Transform.LocalPosition = eye;
            var controller = rig.AddComponent<CameraContolller>(c =>
            {
                c._camera = camera;
                // The three points are the camera's own transform, so whichever one is used asks
                // for the pose the camera already has.
                c._defaultPoint = c._mainMenuPoint = c._finishPoint = camera.Transform;
                c._fixed = true;
            });
            controller._target = king;
            fader = rig.AddComponent<SolidsFader>(f =>
            {
                f._camera = camera;
                f._rig = controller;
                f._fadedAlpha = 0.3f;
                f._fadeSpeed = 2f;
                // Runs last, so a test can override the values set above.
                tune(f);
            });
        })]);
        game.Host.LoadScene(0);
        // Fading from 1 to 0.3 at speed 2 takes 0.35 seconds, so 60 steps of a sixtieth of a
        // second leave the fade finished.
        game.Host.Step(60);
        return (game, king, fader);
    }

    /// <summary>
    /// For a box the scale is its size, and the position is its centre: a wall 3 high at y = 1.5
    /// stands on the ground.
    /// </summary>
    private static MeshRenderer Shape(World world, string name, MeshKind mesh, Vector3 at, Vector3 scale, Material material)
    {
        var shape = world.CreateObject(name);
        shape.Transform.Position = at;
        shape.Transform.LocalScale = scale;
        return shape.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
    }

    [Fact]
    public void A_wall_that_fades_for_the_first_time_in_play_allocates_nothing()
    {
        var shared = new Material("Wall", new Vector4(0.3f, 0.3f, 0.4f, 1f));
        var walls = new MeshRenderer[4];
        // The line from the eye to the king crosses z = -2 at 0.8 of his x: at 0, 8, 16 and 24 for x = 0 to 30.
        var (game, king, fader) = Scene(new Vector3(0f, 8f, -10f), (world, map) =>
        {
            // Walls are 4 wide and 8 apart, leaving gaps of 4, so each position of the king puts
            // one wall in the line of sight.
            for (int i = 0; i < walls.Length; i++)
                walls[i] = Shape(world, "Wall " + i, MeshKind.Box, new Vector3(8f * i, 1.5f, -2f), new Vector3(4f, 3f, 1f), shared);
            map._solids.AddRange(walls);
        }, f =>
        {
            f._crowdReach = 0.5f;
            f._sightHeight = 1f;
        });
        using var _ = game;
        // The first wall fades during the setup steps, so one-time costs of the fading code fall
        // before the measured windows.
        Assert.True(fader.OpacityOf(walls[0]) < 1f, "the first wall did not fade");

        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            king.Position = new Vector3(10f * (w + 1), 0f, 0f);
            // Only the steps lie between the two readings. The assertion below builds its message
            // text even when it passes, so it must stay outside the window.
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step(5);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(fader.OpacityOf(walls[w + 1]) < 1f, $"wall {w + 1} did not fade");
        }

        // An allocation per first fade shows in every window; a one-off burst of a loaded test host in one at most.
        Assert.True(windows.Count(b => b == 0) >= 2, $"bytes allocated per window: {string.Join(", ", windows)}");
    }

    [Fact]
    public void A_wall_between_the_camera_and_the_king_fades_and_comes_back_when_he_walks_on()
    {
        var shared = new Material("Wall", new Vector4(0.3f, 0.3f, 0.4f, 1f));
        MeshRenderer near = null!, far = null!;
        var (game, king, fader) = Scene(new Vector3(0f, 8f, -10f), (world, map) =>
        {
            var size = new Vector3(10f, 3f, 1f);
            near = Shape(world, "Near Wall", MeshKind.Box, new Vector3(0f, 1.5f, -2f), size, shared);
            far = Shape(world, "Far Wall", MeshKind.Box, new Vector3(0f, 1.5f, 20f), size, shared);
            map._solids.AddRange([near, far]);
        }, f =>
        {
            f._crowdReach = 1f;
            f._sightHeight = 1f;
        });
        using var _ = game;

        // The line from the eye to a point 1 above the king is at 8 - 7 × 0.8 = 2.4 when it
        // reaches z = -2, below the wall's top at 3, so the wall hides him.
        Assert.Equal(0.3f, fader.OpacityOf(near), 3);
        Assert.Equal(0.3f, near.Color.W, 3);
        // Both walls were given the same material, so the near one must fade through another one:
        // changing the shared colour would fade the far wall too.
        Assert.Same(shared, far.Material);
        Assert.Equal(1f, shared.Color.W);

        // The king walks far past the near wall: nothing hides him any more.
        king.Position = new Vector3(0f, 0f, 10f);
        game.Host.Step(15);
        // After a quarter of a second the alpha is about 0.3 + 2 × 0.25 = 0.8. The range shows
        // that it comes back gradually, neither stuck nor at once.
        Assert.InRange(near.Color.W, 0.45f, 0.95f);
        game.Host.Step(30);
        // Once opaque again the wall must hold the very same shared material, and the fader must
        // no longer count it.
        Assert.Same(shared, near.Material);
        Assert.Equal(0, fader.FadedCount);
    }

    [Fact]
    public void A_decoration_right_before_the_camera_fades_and_one_far_off_the_line_of_sight_does_not()
    {
        var shared = new Material("Tree", new Vector4(0.2f, 0.5f, 0.2f, 1f));
        MeshRenderer near = null!, far = null!;
        var (game, _, fader) = Scene(new Vector3(0f, 15f, -12f), (world, map) =>
        {
            // Beside the camera's foot, off the line to the king; and far to the side.
            near = Shape(world, "Near Tree", MeshKind.Cone, new Vector3(3f, 1f, -8f), Vector3.One, shared);
            far = Shape(world, "Far Tree", MeshKind.Cone, new Vector3(30f, 1f, 0f), Vector3.One, shared);
            map._props.AddRange([near, far]);
        }, f => f._nearCamera = 10f);
        using var __ = game;

        // The near tree is 5 from the eye along the ground but almost 15 in space, so it comes
        // under the limit of 10 only by ground distance.
        Assert.Equal(0.3f, fader.OpacityOf(near), 3);
        Assert.Equal(1f, fader.OpacityOf(far));
        Assert.Same(shared, far.Material);
    }
}
