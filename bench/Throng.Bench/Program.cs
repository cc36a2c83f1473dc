using BenchmarkDotNet.Running;
using Throng.Bench.Crowds;
using Throng.Bench.Soak;

namespace Throng.Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Throng.Bench -- --filter '*'</c>; with
/// <c>--scale</c> instead, the crowd scale run prints one JSON line per case; with <c>--soak</c>, the soak run
/// of many whole levels instead (<see cref="SoakRun"/>); with <c>--grid N</c>, the broad phase alone
/// (<see cref="Physics.GridRun"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The broad phase alone under a crowd frame's load: --grid 300 (bodies a crowd)
        if (args.Length == 2 && args[0] == "--grid")
            return Physics.GridRun.Run(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length == 1 && args[0] == "--scale")
            return ScaleRun.Run();
        // One case of the scale run, for a profiler: --scale walking 1500
        if (args.Length == 3 && args[0] == "--scale")
            return ScaleRun.RunOne(Enum.Parse<ScaleMode>(args[1], ignoreCase: true), int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length == 2 && args[0] == "--scale" && args[1] == "level")
            return ScaleRun.RunLevels();
        // The game's own worst case alone, for a profiler: --scale worst
        if (args.Length == 2 && args[0] == "--scale" && args[1] == "worst")
            return ScaleRun.RunWorst();
        if (args.Contains("--soak"))
        {
            try
            {
                return SoakRun.Run(args);
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
