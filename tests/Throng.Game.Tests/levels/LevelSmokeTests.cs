/*
 * Plays a level with the fixture's default data by script and prints the state of its players at
 * three moments, for a person to read. Nothing is asserted, so the test fails only when a step on
 * the way throws.
 */
using Xunit.Abstractions;

namespace Throng.Game.Tests.Levels;

public sealed class LevelSmokeTests(ITestOutputHelper output)
{
    [Fact]
    public void Explore()
    {
        using var level = new LevelFixture();
        foreach (var p in level.Registry.Players)
            output.WriteLine($"{p.Name} gamer={p.IsGamer} pos={p.Transform.Position} units={p.Crowd.UnitsCount} points={p.Crowd.PointsCount}");
        level.PressStart();
        level.Game.Host.StepSeconds(1.5f);
        level.Press(level.ScreenCenter);
        level.Game.Host.StepSeconds(2f);
        foreach (var p in level.Registry.Players)
            output.WriteLine($"{p.Name} gamer={p.IsGamer} pos={p.Transform.Position} units={p.Crowd.UnitsCount} points={p.Crowd.PointsCount}");
        // The new target lies 200 away along Y from the point pressed before, so the next printout
        // can be compared with the previous one to see how far the crowds moved.
        level.MoveTo(level.ScreenCenter + new System.Numerics.Vector2(0, 200));
        level.Game.Host.StepSeconds(2f);
        foreach (var p in level.Registry.Players)
            output.WriteLine($"{p.Name} gamer={p.IsGamer} pos={p.Transform.Position} units={p.Crowd.UnitsCount} points={p.Crowd.PointsCount}");
        output.WriteLine("camera " + CameraContolller.Instance!.Camera.Transform.Position + " rig " + CameraContolller.Instance.Transform.Position);
        foreach (var e in level.Game.Log.Entries.Take(40))
            output.WriteLine(e.ToString());
    }
}
