using System.Numerics;

namespace Throng.Engine.Platform;

/// <summary>
/// The one seeded random source of a world (xoshiro128**): the same seed gives the same game.
/// <see cref="Range(int, int)"/> excludes its upper end; <see cref="RangeInclusive"/> and the float draws
/// include both ends.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    /// <summary>
    /// A source whose sequence is fixed by <paramref name="seed"/>: the same seed gives the same game.
    /// </summary>
    public GameRandom(int seed)
    {
        Reseed(seed);
    }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        ulong state = (ulong)(uint)seed;
        _s0 = (uint)SplitMix(ref state);
        _s1 = (uint)SplitMix(ref state);
        _s2 = (uint)SplitMix(ref state);
        _s3 = (uint)SplitMix(ref state);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
            _s0 = 1;
    }

    /// <summary>A uniform integer in [<paramref name="min"/>, <paramref name="maxExclusive"/>); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
            return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)NextBelow(span));
    }

    /// <summary>A uniform integer from <paramref name="a"/> to <paramref name="b"/>, both included.</summary>
    public int RangeInclusive(int a, int b)
    {
        if (b < a)
            (a, b) = (b, a);
        ulong span = (ulong)((long)b - a + 1);
        return (int)(a + (long)NextBelow(span));
    }

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A uniform float in [0, 1], both included.</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>True with probability <paramref name="chance"/>.</summary>
    public bool Chance(float chance) => Value < chance;

    /// <summary>A uniform point inside the unit circle (x, y).</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            // Rejection sampling keeps the density uniform.
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>A uniform point inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>A uniform direction (a point on the unit sphere).</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = InsideUnitSphere;
                float length = p.Length();
                if (length > 1e-4f)
                    return p / length;
            }
        }
    }

    /// <summary>Shuffles <paramref name="items"/> in place (Fisher–Yates).</summary>
    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Range(0, i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    private ulong NextBelow(ulong span)
    {
        // Unbiased: reject the top slice that does not divide evenly.
        ulong next = ((ulong)NextUInt() << 32) | NextUInt();
        if (span == 0)
            return next;
        ulong limit = ulong.MaxValue - ulong.MaxValue % span;
        while (next >= limit)
            next = ((ulong)NextUInt() << 32) | NextUInt();
        return next % span;
    }

    private static ulong SplitMix(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
