using System.Numerics;

namespace Throng.Game.Tests.CameraInput;

public sealed class CameraLookAheadTests
{
    [Fact]
    public void The_view_leans_ahead_of_the_walking_crowd_eases_back_when_it_stands_and_is_gone_at_the_finish()
    {
        using var arena = new ControlArena();
        var human = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.AddCrowd(bot: true, new Vector3(40f, 0f, 40f));
        arena.Step();
        var lookAhead = arena.World.FindObjectOfType<CameraLookAhead>()!;
        var values = arena.Data.Control.Camera.LookAhead;

        // Before the level starts nothing leans.
        arena.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, lookAhead.Lean);

        arena.StartLevel();
        arena.Pointer.Press(arena.Center);
        arena.Pointer.MoveTo(arena.Center + new Vector2(0f, 200f));
        arena.StepSeconds(3f);
        var walk = human.Transform.Forward with { Y = 0f };
        float expected = values.Distance * MathF.Min(1f, human.Player.Speed / values.FullSpeed);
        Assert.True(Vector3.Dot(Vector3.Normalize(lookAhead.Lean), Vector3.Normalize(walk)) > 0.95f, $"lean {lookAhead.Lean}, walk {walk}");
        Assert.InRange(lookAhead.Lean.Length(), expected * 0.9f, expected * 1.01f);
        // The rig stays on the king; the camera hangs ahead of it by the lean.
        Assert.Equal(human.King.Transform.Position.X, CameraContolller.Instance!.Transform.Position.X, 3);
        Assert.Equal(lookAhead.Lean.Length(), Vector3.Distance(lookAhead.Transform.Position, CameraContolller.Instance.Transform.Position), 3);

        arena.Pointer.Release(arena.Center + new Vector2(0f, 200f));
        arena.StepSeconds(3f);
        Assert.True(lookAhead.Lean.Length() < expected * 0.05f, $"still leaning {lookAhead.Lean}");

        arena.Pointer.Press(arena.Center);
        arena.Pointer.MoveTo(arena.Center + new Vector2(200f, 0f));
        arena.StepSeconds(1f);
        Assert.True(lookAhead.Lean.Length() > 0.1f);
        LevelController.Instance!.WinLevel();
        arena.Step();
        Assert.Equal(Vector3.Zero, lookAhead.Lean);
        Assert.Equal(Vector3.Zero, lookAhead.Transform.LocalPosition);
    }
}
