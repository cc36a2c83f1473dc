/*
 * Exercises small components that connect game objects to the engine: camera visibility notices,
 * trigger contacts, labels that turn with the camera, design markers and objects that outlive
 * their scene. Each test builds its own TestGame, adds components to fresh objects and steps the
 * host, since much of the behaviour happens during frames rather than in the calls themselves.
 * Results are read from the components or from lists filled by event handlers, so when a handler
 * subscribes relative to the first step matters.
 */
using System.Numerics;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Runtime;

public class AdapterTests
{
    [Fact]
    public void Visibility_subscribers_see_the_old_state_while_the_event_runs_and_the_new_one_after()
    {
        using var game = new TestGame();
        var notifier = game.World.CreateObject("Coin").AddComponent<CameraVisibleNotifier>();
        var seen = new List<(bool Argument, bool IsVisible)>();
        notifier.VisibleChanged += visible => seen.Add((visible, notifier.IsVisible));

        // The first frame makes the notifier announce its initial hidden state, which is the first
        // pair in the list.
        game.Host.Step();
        notifier.RendererBecameVisible();
        bool afterShow = notifier.IsVisible;
        notifier.RendererBecameInvisible();

        // The argument carries the new state while IsVisible still holds the previous one, hence
        // (true, false) on showing and (false, true) on hiding. A subscriber that reads the
        // property instead of the argument acts on stale state.
        Assert.Equal([(false, false), (true, false), (false, true)], seen);
        Assert.True(afterShow);
        Assert.False(notifier.IsVisible);
    }

    [Fact]
    public void A_subscriber_added_after_the_start_learns_the_state_only_from_the_next_change()
    {
        using var game = new TestGame();
        var notifier = game.World.CreateObject("Crowd").AddComponent<CameraVisibleNotifier>();
        // The initial notice goes out in this step, before anyone listens, and is not repeated for
        // late subscribers.
        game.Host.Step();
        var seen = new List<bool>();
        notifier.VisibleChanged += seen.Add;

        game.Host.Step(3);
        Assert.Empty(seen);
        notifier.RendererBecameVisible();

        Assert.Equal([true], seen);
    }

    [Fact]
    public void The_notifier_follows_its_renderer_into_and_out_of_the_camera_view()
    {
        using var game = new TestGame();
        var cameraObject = game.World.CreateObject("Camera");
        cameraObject.AddComponent<Camera>();
        var coin = game.World.CreateObject("Coin");
        // An unrotated camera at the origin sees this point ahead of it, so turning the camera by
        // 180 degrees later puts the coin behind it without moving the coin.
        coin.Transform.Position = new Vector3(0, 0, 10);
        coin.AddComponent<MeshRenderer>();
        var notifier = coin.AddComponent<CameraVisibleNotifier>();
        var seen = new List<bool>();
        notifier.VisibleChanged += seen.Add;

        game.Host.Step(2);
        bool visibleFacing = notifier.IsVisible;
        cameraObject.Transform.Rotation = Rotations.FromEuler(0, 180, 0);
        game.Host.Step(2);

        Assert.True(visibleFacing);
        Assert.False(notifier.IsVisible);
        // The leading false is the notice given at the start; the other two come from the renderer
        // entering and leaving the view.
        Assert.Equal([false, true, false], seen);
    }

    [Fact]
    public void Trigger_notices_reach_the_handler_with_their_enter_flag_and_a_handler_without_an_override_ignores_them()
    {
        using var game = new TestGame();
        var unit = game.World.CreateObject("Unit");
        var unitCollider = unit.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        unit.Transform.Position = new Vector3(10, 0, 0);
        var coin = game.World.CreateObject("Coin");
        coin.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        var handler = coin.AddComponent<RecordingContact>();
        coin.AddComponent<SilentContact>();
        game.Host.Step(3);

        // Two radii of 0.5 touch at a distance of 1, so 0.5 apart overlaps and 10 apart does not.
        // The frames stepped after each move let the contact change be reported before the next
        // move.
        unit.Transform.Position = new Vector3(0.5f, 0, 0);
        game.Host.Step(3);
        unit.Transform.Position = new Vector3(10, 0, 0);
        game.Host.Step(3);

        Assert.Equal([(unitCollider, true), (unitCollider, false)], handler.Calls);
    }

    [Fact]
    public void A_label_that_looks_at_the_camera_faces_the_way_the_camera_faces()
    {
        using var game = new TestGame();
        var camera = game.World.CreateObject("Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 10, -10);
        camera.Transform.Rotation = Rotations.FromEuler(45, 30, 0);
        var label = game.World.CreateObject("Label").AddComponent<LookAtCamera>();
        // Standing off the camera's axis, the label would get a different forward vector if it
        // aimed at the camera's position. Matching both forward and up shows that it takes on the
        // camera's orientation.
        label.Transform.Position = new Vector3(3, 0, 4);

        game.Host.Step();

        Assert.True(Vector3.Distance(camera.Transform.Forward, label.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(camera.Transform.Up, label.Transform.Up) < 1e-4f);
    }

    [Fact]
    public void A_label_turns_to_the_camera_marked_main_rather_than_the_first_one_made()
    {
        using var game = new TestGame();
        var other = game.World.CreateObject("Other Camera");
        other.AddComponent<Camera>();
        // The two cameras face different ways, so the final comparison can only hold for the one
        // with IsMain set, although this one was created first.
        other.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        var main = game.World.CreateObject("Main Camera");
        main.AddComponent<Camera>(c => c.IsMain = true);
        main.Transform.Rotation = Rotations.FromEuler(45, 30, 0);
        var label = game.World.CreateObject("Label").AddComponent<LookAtCamera>();

        game.Host.Step();

        Assert.True(Vector3.Distance(main.Transform.Forward, label.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void A_design_marker_loses_its_renderer_and_its_destroyer_at_creation()
    {
        using var game = new TestGame();
        var marker = game.World.CreateObject("Bonus Point");
        marker.AddComponent<BoxRenderer>();
        marker.AddComponent<MeshDestroyer>();

        game.Host.Step();

        // The lookup by the base type also finds derived renderers, so null means that no kind of
        // renderer is left on the marker. The object itself must stay alive.
        Assert.Null(marker.GetComponent<Renderer>());
        Assert.Null(marker.GetComponent<MeshDestroyer>());
        Assert.False(marker.IsDestroyed);
    }

    [Fact]
    public void An_object_marked_not_to_be_destroyed_survives_scene_loads()
    {
        using var game = new TestGame(FixtureScenes.Levels(2, (world, index) =>
        {
            if (index == 1)
                world.CreateObject("Music").AddComponent<DontDestroy>();
        }));
        game.Host.LoadScene(1);
        game.World.Scenes.LoadScene(2);
        game.Host.Step();

        Assert.NotNull(game.World.FindObject("Music"));
        // Finding Music alone would also succeed if the first scene had never been unloaded; this
        // lookup rules that out.
        Assert.Null(game.World.FindObject("Marker 1"));
    }

    private sealed class BoxRenderer : Renderer;

    /// <summary>
    /// Leaves CollisionControll as inherited, so the trigger test also covers a second handler on
    /// the coin that does nothing with the notice.
    /// </summary>
    private sealed class SilentContact : CollisionObject;

    private sealed class RecordingContact : CollisionObject
    {
        public List<(Collider, bool)> Calls { get; } = [];

        public override void CollisionControll(Collider collider, bool enter) => Calls.Add((collider, enter));
    }
}
