using System.Numerics;

namespace Throng.Bench.Physics;

/// <summary>
/// The workload of the physics benchmarks: movers of radius 0.3 walking straight at 1 to 4 units a second
/// in a 60 x 60 arena, turning back at its edges, with one static trigger (radius 0.5 to 1.5) per ten movers.
/// </summary>
internal sealed class CrowdArena
{
    public const float ArenaHalfSize = 30f;
    public const float MoverRadius = 0.3f;
    public const float StepSeconds = 0.02f;

    /// <summary>The workload in the 60 x 60 arena, or (<paramref name="sameDensity"/>) in an arena that grows
    /// with the crowd so that it is always as crowded as 1,000 movers in 60 x 60.</summary>
    public CrowdArena(int movers, bool sameDensity = false, int seed = 7)
    {
        HalfSize = sameDensity ? ArenaHalfSize * MathF.Sqrt(movers / 1000f) : ArenaHalfSize;
        var random = new Random(seed);
        MoverPositions = new Vector2[movers];
        Velocities = new Vector2[movers];
        for (int i = 0; i < movers; i++)
        {
            MoverPositions[i] = RandomPoint(random);
            float angle = random.NextSingle() * MathF.Tau;
            Velocities[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (1f + 3f * random.NextSingle());
        }
        int triggers = movers / 10;
        TriggerPositions = new Vector2[triggers];
        TriggerRadii = new float[triggers];
        for (int i = 0; i < triggers; i++)
        {
            TriggerPositions[i] = RandomPoint(random);
            TriggerRadii[i] = 0.5f + random.NextSingle();
        }
    }

    public float HalfSize { get; }
    public Vector2[] MoverPositions { get; }
    public Vector2[] Velocities { get; }
    public Vector2[] TriggerPositions { get; }
    public float[] TriggerRadii { get; }

    /// <summary>
    /// The step of mover <paramref name="i"/> from <paramref name="position"/>, turned inwards at the arena's
    /// edge (also when other movers pushed it past the edge, so that none is pinned there).
    /// </summary>
    public Vector2 StepOf(int i, Vector2 position)
    {
        float limit = HalfSize - MoverRadius - 0.05f;
        ref var velocity = ref Velocities[i];
        var next = position + velocity * StepSeconds;
        if (next.X < -limit)
            velocity.X = MathF.Abs(velocity.X);
        else if (next.X > limit)
            velocity.X = -MathF.Abs(velocity.X);
        if (next.Y < -limit)
            velocity.Y = MathF.Abs(velocity.Y);
        else if (next.Y > limit)
            velocity.Y = -MathF.Abs(velocity.Y);
        return velocity * StepSeconds;
    }

    private Vector2 RandomPoint(Random random) =>
        new((random.NextSingle() * 2f - 1f) * (HalfSize - 1f), (random.NextSingle() * 2f - 1f) * (HalfSize - 1f));
}
