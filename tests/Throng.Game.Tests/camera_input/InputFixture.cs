/*
 * Provides a level, a canvas and an input panel that tests press through Pointer. The constructor
 * sets the screen size, loads the scene, subscribes to the events and steps one frame. From then
 * on Journal holds the event names in the order they were raised, while Scaled and Raw hold the
 * vectors of the two drag events.
 */
using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.CameraInput;

/// <summary>
/// A level controller and a canvas with a full-screen input panel under the adaptive screen, pressed with real
/// pointer events; a journal records the level start and the four input events.
/// </summary>
internal sealed class InputFixture : IDisposable
{
    public InputFixture(float sensetivity = 2f, int width = 540, int height = 960, Action<World, Canvas>? build = null)
    {
        Game = new TestGame([new SceneDefinition("Input", Build)]);
        // Set before the scene loads, so the adaptive screen starts with these pixels.
        Game.World.Screen.SetSize(width, height);
        Game.Host.LoadScene(0);
        void Build(World world)
        {
            Level = world.CreateObject("Level").AddComponent<LevelController>();
            var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
            Screen = canvas.Object.AddComponent<AdaptiveScreen>(a => a._canvas = canvas);
            var panel = world.CreateObject("Input Panel", canvas.Transform);
            panel.AddComponent<RectTransform>(r =>
            {
                // Anchors at opposite corners with no extra size stretch the panel over the whole
                // canvas.
                r.AnchorMin = Vector2.Zero;
                r.AnchorMax = Vector2.One;
                r.SizeDelta = Vector2.Zero;
            });
            // The image is fully transparent, yet the panel still receives presses across its
            // area.
            panel.AddComponent<Image>(i => i.Color = Vector4.Zero);
            Panel = panel.AddComponent<InputPanel>(p => p._sensetivity = sensetivity);
            // Runs after the panel exists, so elements a test adds to the canvas here lie above
            // it.
            build?.Invoke(world, canvas);
        }
        // Level and Panel are assigned while the scene loads, so subscribing any earlier would
        // meet null.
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
    public AdaptiveScreen Screen { get; private set; } = null!;
    public List<string> Journal { get; } = [];
    public List<Vector3> Scaled { get; } = [];
    public List<Vector3> Raw { get; } = [];

    /// <summary>The journal without the drag events.</summary>
    public List<string> Taps => Journal.Where(e => !e.StartsWith("Drag", StringComparison.Ordinal)).ToList();

    public Pointer Pointer => Game.Pointer;

    /// <summary>
    /// Empties the records alone: a level that has started stays started, and a held pointer stays
    /// down.
    /// </summary>
    public void Clear()
    {
        Journal.Clear();
        Scaled.Clear();
        Raw.Clear();
    }

    public void Dispose() => Game.Dispose();
}
