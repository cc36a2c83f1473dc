using System.Numerics;
using Throng.Engine.Raylib;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;
using Throng.Showcase;

namespace Throng.Window.Tests;

/// <summary>Opens a hidden window in this process and counts what the renderer hands the graphics card.</summary>
[Collection(WindowCollection.Name)]
public sealed class DrawCallTests
{
    [WindowFact]
    public void Instanced_draw_calls_stay_the_same_as_the_crowd_grows_and_one_per_figure_grows_with_it()
    {
        var world = new World(ShowcaseScene.Scenes(1000), 1, 540, 960);
        using var host = new RaylibHost(world, new WindowOptions { Hidden = true, Uncapped = true, FixedFrameSeconds = 1f / 60f });
        host.LoadScene(0);
        // A few frames in, so the fountain has particles in both counts.
        for (int i = 0; i < 10; i++)
            host.RunFrame();
        var small = host.LastStats;

        var material = new Material("Extra", ShowcaseScene.FigureColors[2]);
        for (int i = 1000; i < 2000; i++)
        {
            var figure = world.CreateObject($"Extra {i}");
            figure.Transform.LocalPosition = ShowcaseScene.Figure(i).Position;
            figure.Transform.LocalScale = new Vector3(0.7f);
            figure.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = MeshKind.Capsule;
                m.Material = material;
            });
        }
        host.RunFrame();
        var large = host.LastStats;

        Assert.True(large.Instances > small.Instances + 500, $"{small} then {large}");
        Assert.Equal(small.DrawCalls, large.DrawCalls);

        host.Strategy = DrawStrategy.PerObject;
        host.RunFrame();
        var single = host.LastStats;
        Assert.True(single.DrawCalls > 1900, $"one call per figure: {single}");
    }
}
