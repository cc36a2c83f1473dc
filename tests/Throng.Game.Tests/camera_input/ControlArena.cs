using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.CameraInput;

/// <summary>
/// A level scene without a map: the game's level objects, the camera rig and the interface of a playable
/// level, and crowds from the real templates (with their borders) wherever a test puts them.
/// </summary>
internal sealed class ControlArena : IDisposable
{
    public ControlArena(GameData? data = null, int seed = 1)
    {
        Data = data ?? TestGame.LoadData();
        Game = new TestGame([new SceneDefinition("Control", world =>
        {
            LevelScene.Build(world, Data, 1, buildArena: false);
            PlayableLevel.BuildCameraRig(world, Data.Control.Camera);
            PlayableLevel.BuildInterface(world, Data);
        })], seed);
        Game.Host.LoadScene(0);
        Game.Host.Step();
    }

    public GameData Data { get; }
    public TestGame Game { get; }
    public World World => Game.World;
    public LevelController Level => LevelController.Instance!;
    public Vector2 Center => new(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f);

    /// <summary>A crowd at <paramref name="position"/>, not filled at level start; the human one is followed by the rig.</summary>
    /// <param name="borderZone">False leaves the border without its zone, so that only a test's own contact notices reach it.</param>
    public Crowd AddCrowd(bool bot, Vector3 position, bool borderZone = true)
    {
        var border = borderZone ? Data.Control.Border : null;
        var template = bot ? CrowdTemplates.EnemyCrowd(Data.Crowd, border) : CrowdTemplates.PlayerCrowd(Data.Crowd, border);
        var crowd = template.Instantiate<Crowd>();
        crowd.Transform.Position = position;
        crowd._fillCrowd = false;
        if (!bot)
            CameraContolller.Instance!.SetFollow(crowd.King.Transform);
        return crowd;
    }

    /// <summary>Adds <paramref name="count"/> fresh units the way buying does.</summary>
    public static void Fill(Crowd crowd, int count)
    {
        for (int i = 0; i < count; i++)
            Assert.True(crowd.TryAddUnit(true, null, emmidiete: false, callPoints: true), $"admission {i + 1} of {count} refused");
    }

    /// <summary>Opens the game view with the start button, then starts the level with a press and release.</summary>
    public void StartLevel()
    {
        Pointer.Press(Center);
        Pointer.Release(Center);
        Pointer.Press(Center);
        Pointer.Release(Center);
    }

    public Pointer Pointer => Game.Pointer;

    public void Step(int frames = 1) => Game.Host.Step(frames);

    public void StepSeconds(float seconds) => Game.Host.StepSeconds(seconds);

    public void Dispose() => Game.Dispose();
}
