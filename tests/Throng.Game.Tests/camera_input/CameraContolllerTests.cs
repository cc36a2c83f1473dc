/*
 * Drives the camera rig of CameraRigFixture through following, pausing and its camera states.
 * SetFollow ties the rig to the king, and each Host.Step lets it copy the king's position; the
 * camera hangs below the rig and takes its poses from the marker objects. SetState starts an
 * approach to a marker or ends it, while StartGameView on the level starts a timed glide. Most
 * tests therefore call SetFollow and step once before they change state.
 */
using System.Numerics;

namespace Throng.Game.Tests.CameraInput;

public sealed class CameraContolllerTests
{
    [Fact]
    public void Following_puts_the_rig_on_the_king_and_the_camera_at_the_menu_pose()
    {
        using var fixture = new CameraRigFixture();
        fixture.Rig.SetFollow(fixture.King);
        // No frame has been stepped yet: SetFollow itself switches the camera on and places the
        // rig.
        Assert.True(fixture.Camera.Enabled);
        Assert.Equal(fixture.King.Position, fixture.Rig.Transform.Position);
        var menu = fixture.Marker("MainMenu");
        Assert.True(Vector3.Distance(menu.Position, fixture.Camera.Transform.Position) < 1e-4f);

        fixture.King.Position = new Vector3(-3, 0, 8);
        fixture.Host.Step();
        Assert.Equal(fixture.King.Position, fixture.Rig.Transform.Position);
        // Following copies the position alone, so the rig keeps the 45 degree turn the fixture
        // gave it.
        Assert.Equal(45f, fixture.Rig.Transform.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void The_camera_is_switched_on_at_the_end_of_the_first_frame()
    {
        using var fixture = new CameraRigFixture();
        Assert.False(fixture.Camera.Enabled);
        fixture.Host.Step();
        Assert.True(fixture.Camera.Enabled);
    }

    [Fact]
    public void A_fixed_rig_stays_where_it_was_put()
    {
        using var fixture = new CameraRigFixture(isFixed: true);
        fixture.Rig.SetFollow(fixture.King);
        // Taken after SetFollow, so the test covers the frames that follow and not what SetFollow
        // itself does to a fixed rig.
        var placed = fixture.Rig.Transform.Position;
        fixture.King.Position = new Vector3(20, 0, -20);
        fixture.Host.Step(30);
        Assert.Equal(placed, fixture.Rig.Transform.Position);
    }

    [Fact]
    public void The_rig_stays_where_it_is_when_the_king_is_gone_or_following_is_paused()
    {
        using var fixture = new CameraRigFixture();
        fixture.Rig.SetFollow(fixture.King);
        fixture.Host.Step();
        fixture.Rig.Stop();
        fixture.King.Position = new Vector3(9, 0, 9);
        fixture.Host.Step();
        // The rig still stands at the king's first place, (5, 0, 5). After Move a single frame
        // brings it to (9, 0, 9), with no easing.
        Assert.Equal(new Vector3(5, 0, 5), fixture.Rig.Transform.Position);
        fixture.Rig.Move();
        fixture.Host.Step();
        Assert.Equal(new Vector3(9, 0, 9), fixture.Rig.Transform.Position);

        var last = fixture.Rig.Transform.Position;
        // With its target destroyed the rig must hold its last position and not throw or jump to
        // the origin.
        fixture.King.Object.Destroy();
        fixture.Host.Step(5);
        Assert.Equal(last, fixture.Rig.Transform.Position);
    }

    [Fact]
    public void The_finish_approach_stops_within_a_tenth_of_a_unit_and_a_tenth_of_a_degree()
    {
        using var fixture = new CameraRigFixture();
        fixture.Rig.SetFollow(fixture.King);
        fixture.Host.Step();
        fixture.Rig.SetState(CameraState.Finish);
        var finish = fixture.Marker("Finish");
        var camera = fixture.Camera.Transform;
        // Position and rotation approach separately, so the wait needs both within their limits,
        // for at most 2000 frames.
        Assert.True(fixture.Host.StepUntil(() =>
            Vector3.Distance(camera.Position, finish.Position) <= 0.1f && PoseApproach.Angle(camera.Rotation, finish.Rotation) <= 0.1f, 2000));

        // Both halves have ended: the camera holds still short of the marker.
        var position = camera.Position;
        var rotation = camera.Rotation;
        fixture.Host.Step(30);
        Assert.Equal(position, camera.Position);
        Assert.Equal(rotation, camera.Rotation);
        // The approach ends on reaching its limit and does not snap to the marker, so a gap
        // between 0.01 and 0.1 remains.
        Assert.True(Vector3.Distance(position, finish.Position) > 0.01f);
    }

    [Fact]
    public void The_free_state_ends_a_running_approach()
    {
        using var fixture = new CameraRigFixture();
        fixture.Rig.SetFollow(fixture.King);
        fixture.Host.Step();
        fixture.Rig.SetState(CameraState.Finish);
        fixture.Host.Step(3);
        fixture.Rig.SetState(CameraState.Free);
        var position = fixture.Camera.Transform.Position;
        fixture.Host.Step(10);
        Assert.Equal(position, fixture.Camera.Transform.Position);
        // More than a unit is still to go, which shows that the approach was cut off and had not
        // simply arrived.
        Assert.True(Vector3.Distance(position, fixture.Marker("Finish").Position) > 1f);
    }

    [Fact]
    public void Showing_the_game_view_glides_into_the_play_view_over_the_tween_durations()
    {
        using var fixture = new CameraRigFixture();
        fixture.Rig.SetFollow(fixture.King);
        fixture.Host.Step();
        fixture.Level.StartGameView();
        var play = fixture.Marker("Default");
        var camera = fixture.Camera.Transform;
        // The fixture sets both tween durations to one second: 0.5 s falls inside the glide, and
        // 0.5 + 0.6 = 1.1 s lies just past its end.
        fixture.Host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(camera.LocalPosition, play.LocalPosition) > 0.5f, "half way through the glide");
        fixture.Host.StepSeconds(0.6f);
        Assert.True(Vector3.Distance(camera.LocalPosition, play.LocalPosition) < 1e-3f);
        Assert.True(PoseApproach.Angle(camera.LocalRotation, play.LocalRotation) < 0.05f);
    }
}
