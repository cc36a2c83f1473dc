using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.CameraInput;

/// <summary>A level controller and an input panel, with a journal of the level start and the four input events.</summary>
internal sealed class InputFixture : IDisposable
{
    public InputFixture(float sensetivity = 2f)
    {
        Game = new TestGame([new SceneDefinition("Input", Build)]);
        Game.Host.LoadScene(0);
        void Build(World world)
        {
            Level = world.CreateObject("Level").AddComponent<LevelController>();
            Panel = world.CreateObject("Input Panel").AddComponent<InputPanel>(p => p._sensetivity = sensetivity);
        }
        Level.LevelStarted += () => Journal.Add("LevelStarted");
        Panel.TapDownPoint += v => Journal.Add($"TapDownPoint {v}");
        Panel.TapUpPoint += v => Journal.Add($"TapUpPoint {v}");
        Panel.DragDirection += v => { Journal.Add("DragDirection"); Scaled.Add(v); };
        Panel.DragDirectionNoNormilize += v => { Journal.Add("DragDirectionNoNormilize"); Raw.Add(v); };
        Game.Host.Step();
    }

    public TestGame Game { get; }
    public LevelController Level { get; private set; } = null!;
    public InputPanel Panel { get; private set; } = null!;
    public List<string> Journal { get; } = [];
    public List<Vector3> Scaled { get; } = [];
    public List<Vector3> Raw { get; } = [];

    public void Press(Vector2 at)
    {
        Game.Host.PointerMove(at);
        Game.Host.Step();
        Panel.OnPointerDown(new PointerEvent(PointerEventKind.Down, at));
    }

    public void MoveTo(Vector2 at)
    {
        Game.Host.PointerMove(at);
        Game.Host.Step();
    }

    public void Release(Vector2 at)
    {
        Game.Host.PointerMove(at);
        Game.Host.Step();
        Panel.OnPointerUp(new PointerEvent(PointerEventKind.Up, at));
    }

    public void Clear()
    {
        Journal.Clear();
        Scaled.Clear();
        Raw.Clear();
    }

    public void Dispose() => Game.Dispose();
}
