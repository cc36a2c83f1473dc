using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Throng.Engine.Physics;

namespace Throng.Bench.Physics;

/// <summary>
/// The <c>--grid</c> run: the broad phase alone under the load a crowd frame puts on it, five packed crowds of
/// bodies and their triggers (one kind of trigger per crowd), five leaders and an arena's walls. Each frame every
/// body looks round itself as a push does (ignoring triggers) and moves a little, every trigger follows its body,
/// then the pairs are found. Prints one JSON line: nanoseconds per look and move, microseconds per pair search.
/// </summary>
public static class GridRun
{
    private const float Spacing = 0.5f;
    private const float BodyHalf = 0.23f;
    private const float TriggerHalf = 0.3f;

    /// <summary>A push's look round: the body, its move and the margin it looks beyond both.</summary>
    private const float LookHalf = BodyHalf + 0.6f;

    private const ulong TriggerCategory = 1UL << 32;
    private const double WarmUpSeconds = 3.0;
    private const double MeasureSeconds = 5.0;

    /// <summary>Runs <paramref name="perCrowd"/> bodies a crowd and prints the line; returns the exit code.</summary>
    public static int Run(int perCrowd)
    {
        const int crowds = 5;
        var grid = new SpatialHashGrid();
        var walls = new ProxyFilter(1, 0);
        grid.Add(0, GroundBox.Around(new Vector2(0f, 34f), new Vector2(34f, 0.3f)), reporting: false, walls);
        grid.Add(1, GroundBox.Around(new Vector2(0f, -34f), new Vector2(34f, 0.3f)), reporting: false, walls);
        grid.Add(2, GroundBox.Around(new Vector2(34f, 0f), new Vector2(0.3f, 34f)), reporting: false, walls);
        grid.Add(3, GroundBox.Around(new Vector2(-34f, 0f), new Vector2(0.3f, 34f)), reporting: false, walls);
        int units = crowds * perCrowd;
        int side = (int)MathF.Ceiling(MathF.Sqrt(perCrowd));
        var random = new Random(1);
        var positions = new Vector2[units];
        for (int i = 0; i < units; i++)
        {
            int crowd = i / perCrowd, k = i % perCrowd;
            float angle = MathF.Tau * crowd / crowds;
            var centre = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 18f - new Vector2(side * Spacing * 0.5f);
            positions[i] = centre + new Vector2(k % side, k / side) * Spacing + new Vector2(random.NextSingle(), random.NextSingle()) * 0.05f;
        }
        const int leaders = 4;
        const int bodies = leaders + crowds;
        int triggers = bodies + units;
        for (int c = 0; c < crowds; c++)
            grid.Add(leaders + c, GroundBox.Around(positions[c * perCrowd], 0.41f), reporting: true, new ProxyFilter(1UL << 6, 0));
        for (int i = 0; i < units; i++)
            grid.Add(bodies + i, GroundBox.Around(positions[i], BodyHalf), reporting: true, new ProxyFilter(1UL << 7, 0));
        for (int i = 0; i < units; i++)
        {
            // A crowd's triggers hear the other crowds' triggers only.
            ulong own = 1UL << (8 + i / perCrowd);
            grid.Add(triggers + i, GroundBox.Around(positions[i], TriggerHalf), reporting: true,
                new ProxyFilter(TriggerCategory | own, ~(((0x1FUL << 8) & ~own) | TriggerCategory)));
        }

        var results = new IntBuffer();
        var pairs = new PairBuffer();
        var looks = new Stopwatch();
        var search = new Stopwatch();
        var clock = Stopwatch.StartNew();
        int frames = 0;
        for (int frame = 0; clock.Elapsed.TotalSeconds < WarmUpSeconds + MeasureSeconds; frame++)
        {
            bool timed = clock.Elapsed.TotalSeconds >= WarmUpSeconds;
            frames += timed ? 1 : 0;
            if (timed)
                looks.Start();
            for (int i = 0; i < units; i++)
            {
                float heading = frame * 0.02f + i / perCrowd;
                var step = new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * 0.03f;
                results.Clear();
                grid.Query(GroundBox.Around(positions[i] + step * 0.5f, LookHalf), results, TriggerCategory);
                positions[i] += step;
                grid.Update(bodies + i, GroundBox.Around(positions[i], BodyHalf));
            }
            looks.Stop();
            for (int i = 0; i < units; i++)
                grid.Update(triggers + i, GroundBox.Around(positions[i], TriggerHalf));
            if (timed)
                search.Start();
            pairs.Clear();
            grid.FindPairs(pairs);
            search.Stop();
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"units\":{units},\"nsPerLookAndMove\":{looks.Elapsed.TotalMilliseconds * 1e6 / ((double)units * frames):F1},\"usPerPairSearch\":{search.Elapsed.TotalMilliseconds * 1e3 / frames:F1},\"pairs\":{pairs.Count},\"frames\":{frames}}}"));
        return 0;
    }
}
