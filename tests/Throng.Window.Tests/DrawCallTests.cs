/*
 * Runs the showcase scene in a hidden RaylibHost and compares the LastStats of chosen frames. Both
 * tests follow one pattern: load scene 0, run a frame, keep its statistics, change the world or
 * the host, then run another frame, since the statistics show a change only once a frame has been
 * drawn with it. The fixed step of 1/60 s keeps the simulated time per frame independent of the
 * machine's speed.
 */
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

        // One material shared by all the added figures, outside the loop: the equal draw call
        // count asserted below depends on the extras not each bringing their own.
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

        // 1000 figures were added, and more than 500 must show up as drawn instances; otherwise
        // equal draw calls would prove nothing about a bigger crowd.
        Assert.True(large.Instances > small.Instances + 500, $"{small} then {large}");
        Assert.Equal(small.DrawCalls, large.DrawCalls);

        host.Strategy = DrawStrategy.PerObject;
        host.RunFrame();
        var single = host.LastStats;
        // The world now holds about 2000 figures, so more than 1900 calls means nearly one for
        // each.
        Assert.True(single.DrawCalls > 1900, $"one call per figure: {single}");
    }

    [WindowFact]
    public void The_window_draws_through_the_camera_marked_main_and_falls_back_when_it_is_unmarked()
    {
        var world = new World(ShowcaseScene.Scenes(200), 1, 540, 960);
        using var host = new RaylibHost(world, new WindowOptions { Hidden = true, Uncapped = true, FixedFrameSeconds = 1f / 60f });
        host.LoadScene(0);
        host.RunFrame();
        var showcase = host.LastStats;

        // A second camera, enabled after the showcase's own, looks at the empty sky far above the figures.
        var skyward = world.CreateObject("Skyward Camera");
        skyward.Transform.Position = new Vector3(0f, 500f, 0f);
        // The camera stands at height 500 looking up and sees no further than 50 units, so the
        // figures far below lie behind it.
        skyward.Transform.LookAt(new Vector3(0f, 1000f, 1f));
        var camera = skyward.AddComponent<Camera>(c =>
        {
            c.IsMain = true;
            c.FarClip = 50f;
        });
        host.RunFrame();
        var sky = host.LastStats;

        // The skyward camera stays in the world and only loses its mark, so the next frame tests
        // the choice of camera, not the removal of one.
        camera.IsMain = false;
        host.RunFrame();
        var fallback = host.LastStats;

        Assert.True(showcase.Instances > 200, $"the showcase draws its figures: {showcase}");
        // Allows a few instances rather than demanding zero, still far below the 200 figures of
        // the scene.
        Assert.True(sky.Instances < 10, $"through the main camera only sky is seen: {sky}");
        Assert.True(fallback.Instances > 200, $"unmarked, the first camera is used again: {fallback}");
    }
}
