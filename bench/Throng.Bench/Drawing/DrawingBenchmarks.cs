using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Throng.Engine.Raylib;
using Throng.Engine.Scenes;
using Throng.Showcase;

namespace Throng.Bench.Drawing;

/// <summary>
/// One whole frame of the showcase (world update, scene, interface, swap) in a real window, by crowd size
/// and drawing strategy. Needs an X display; under a virtual one it measures the software renderer.
/// Run: <c>DISPLAY=:99 dotnet run -c Release --project bench/Throng.Bench -- --filter '*Drawing*'</c>.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Settings))]
public class DrawingBenchmarks
{
    private RaylibHost? _host;

    [Params(250, 500, 1000, 2000)]
    public int Figures { get; set; }

    /// <summary>All copies of a shape in one call (true), or one call per figure (false). A plain flag, so the
    /// generated benchmark project needs no reference to the window's types.</summary>
    [Params(true, false)]
    public bool Instanced { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The drawing benchmark needs an X display (start Xvfb and set DISPLAY).");
        var world = new World(ShowcaseScene.Scenes(Figures), 1, 540, 960);
        _host = new RaylibHost(world, new WindowOptions { Uncapped = true, FixedFrameSeconds = 1f / 60f, Strategy = Instanced ? DrawStrategy.Instanced : DrawStrategy.PerObject });
        _host.LoadScene(0);
        for (int i = 0; i < 30; i++)
            _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame() => _host!.RunFrame();

    private sealed class Settings : ManualConfig
    {
        public Settings()
        {
            // Without these the software renderer's frame times swing by half from page faults.
            AddJob(Job.Default
                .WithWarmupCount(4)
                .WithIterationCount(12)
                .WithEnvironmentVariables(new EnvironmentVariable("GLIBC_TUNABLES", "glibc.malloc.mmap_threshold=33554432:glibc.malloc.trim_threshold=268435456")));
        }
    }
}
