using BenchmarkDotNet.Running;
using Throng.Bench.Soak;

namespace Throng.Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Throng.Bench -- --filter '*'</c>; with
/// <c>--soak</c>, the soak run of many whole levels instead (<see cref="SoakRun"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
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
