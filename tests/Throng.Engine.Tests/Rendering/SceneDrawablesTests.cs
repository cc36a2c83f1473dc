/*
 * These tests check the per-world lists of things to draw, obtained with SceneDrawables.Of,
 * against objects built in a HeadlessHost world. Each test takes a list, changes components or
 * objects, and reads Count or an index again. Disabling and deactivating are expected to show at
 * once, while a destroyed object is checked after host.Step has finished a frame.
 */
using Throng.Engine.Platform;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

public class SceneDrawablesTests
{
    [Fact]
    public void Lists_hold_exactly_the_enabled_drawables_of_active_objects()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var drawables = SceneDrawables.Of(world);
        var root = world.CreateObject("Crowd");
        // ToList makes the five units now; left lazy, the query would create new objects each time
        // it was enumerated.
        var renderers = Enumerable.Range(0, 5)
            .Select(i => world.CreateObject($"Unit {i}", root.Transform).AddComponent<MeshRenderer>(m => m.Mesh = MeshKind.Capsule))
            .ToList();
        Assert.Equal(5, drawables.MeshRenderers.Count);

        renderers[1].Enabled = false;
        renderers[3].Object.Destroy();
        host.Step();
        // Unit 1 left when it was disabled and unit 3 when the frame ended, so 5 - 2 = 3.
        Assert.Equal(3, drawables.MeshRenderers.Count);

        root.SetActive(false);
        Assert.Equal(0, drawables.MeshRenderers.Count);

        root.SetActive(true);
        renderers[1].Enabled = true;
        // Compared as a set, because the order in the list is not part of what is promised here.
        var listed = Enumerable.Range(0, drawables.MeshRenderers.Count).Select(i => drawables.MeshRenderers[i]).ToHashSet();
        Assert.Equal(new HashSet<MeshRenderer> { renderers[0], renderers[1], renderers[2], renderers[4] }, listed);
    }

    [Fact]
    public void Each_world_has_its_own_lists()
    {
        var a = new HeadlessHost();
        var b = new HeadlessHost();
        a.World.CreateObject("Sun").AddComponent<Light>();

        // The lists are asked for after the light was added, so it must be found without this test
        // having requested them earlier.
        Assert.Equal(1, SceneDrawables.Of(a.World).Lights.Count);
        Assert.Equal(0, SceneDrawables.Of(b.World).Lights.Count);
    }

    [Fact]
    public void Mesh_kind_sets_the_renderer_extents()
    {
        var host = new HeadlessHost();
        var renderer = host.World.CreateObject("Figure").AddComponent<MeshRenderer>(m => m.Mesh = MeshKind.Capsule);

        Assert.Equal(MeshKinds.Extents(MeshKind.Capsule), renderer.LocalExtents);
    }

    [Fact]
    public void Blob_shadows_are_listed_while_their_objects_are_active_and_they_are_enabled()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var shadows = SceneDrawables.Of(world).BlobShadows;
        var crowd = world.CreateObject("Crowd");
        var first = world.CreateObject("Unit", crowd.Transform).AddComponent<BlobShadow>(s => s.Radius = 0.4f);
        var second = world.CreateObject("King", crowd.Transform).AddComponent<BlobShadow>();
        Assert.Equal(2, shadows.Count);

        first.Enabled = false;
        Assert.Equal(1, shadows.Count);
        Assert.Same(second, shadows[0]);

        crowd.SetActive(false);
        Assert.Equal(0, shadows.Count);
        crowd.SetActive(true);
        second.Object.Destroy();
        host.Step();
        // Reactivating the crowd does not bring the first shadow back, since its own Enabled is
        // still false, and the second is now destroyed.
        Assert.Equal(0, shadows.Count);
        first.Enabled = true;
        Assert.Same(first, shadows[0]);
    }
}
