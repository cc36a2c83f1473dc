/*
 * Checks that the camera's field of view follows the size of the player's crowd. The test sets up
 * size steps, starts a level, adds units in stages and lets time pass after each change, since the
 * view glides over half a second.
 */
using System.Numerics;
using BController;

namespace Throng.Game.Tests.CameraInput;

public sealed class UnitCameraControllerTests
{
    [Fact]
    public void The_view_widens_by_crowd_size_steps_and_returns_to_its_start_at_the_end()
    {
        using var arena = new ControlArena();
        var steps = new SerializableDictionary<int, float>();
        // From 3 units on the view is 65 degrees, from 6 on it is 70.
        steps.Add(3, 65f);
        steps.Add(6, 70f);
        var fieldOfView = CameraContolller.Instance!.GetComponent<UnitCameraController>()!;
        fieldOfView._countStatePeirs = steps;
        fieldOfView._duration = 0.5f;
        var human = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        arena.StartLevel();
        var camera = CameraContolller.Instance.Camera;
        float start = arena.Data.Control.Camera.FieldOfView;
        Assert.Equal(start, camera.FieldOfView);

        ControlArena.Fill(human, 3);
        // Half of the 0.5 second glide, so the view must lie strictly between the two ends.
        arena.StepSeconds(0.25f);
        Assert.InRange(camera.FieldOfView, start + 0.5f, 64.5f);
        arena.StepSeconds(0.3f);
        Assert.Equal(65f, camera.FieldOfView, 0.01f);

        // 3 + 2 = 5 units, still short of the step at 6, so the view stays.
        ControlArena.Fill(human, 2);
        arena.StepSeconds(0.6f);
        Assert.Equal(65f, camera.FieldOfView, 0.01f);
        ControlArena.Fill(human, 1);
        arena.StepSeconds(0.6f);
        Assert.Equal(70f, camera.FieldOfView, 0.01f);

        // Losing a unit drops the crowd to 5, yet the view does not narrow again.
        human.CrowdUnits[0].GetDamage(100_000);
        arena.StepSeconds(0.6f);
        Assert.Equal(70f, camera.FieldOfView, 0.01f);

        arena.Level.DefeetLevel();
        arena.StepSeconds(0.6f);
        Assert.Equal(start, camera.FieldOfView, 0.01f);
        // The crowd grows once more, but after the level has ended this must not widen the view.
        ControlArena.Fill(human, 1);
        arena.StepSeconds(0.6f);
        Assert.Equal(start, camera.FieldOfView, 0.01f);
    }
}
