using Throng.Engine.Platform;

/// <summary>
/// How many coins a map holds: the share of coin points that get a coin when the game view is shown, and
/// the ceiling that refills respect. Both are percentages of the number of coin points.
/// </summary>
public static class CoinOccupancy
{
    /// <summary>
    /// (points / 100) × <paramref name="percent"/>, worked in single precision and truncated towards zero:
    /// 40 points at 75 % hold 30 coins, 7 points at 50 % hold 3.
    /// </summary>
    public static int CoinsFor(int pointCount, float percent)
    {
        float share = pointCount / 100f;
        return (int)(share * percent);
    }

    /// <summary>
    /// The first <paramref name="count"/> of <paramref name="points"/> after ordering them by a fresh
    /// random key each (ties keep list order): all of them if <paramref name="count"/> exceeds the list,
    /// none if it is 0 or less.
    /// </summary>
    public static List<T> PickRandom<T>(IReadOnlyList<T> points, int count, GameRandom random)
    {
        if (count <= 0)
            return [];
        var keys = new int[points.Count];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = (int)random.NextUInt();
        // OrderBy is stable, so equal keys keep the points' registration order.
        return Enumerable.Range(0, points.Count)
            .OrderBy(i => keys[i])
            .Take(count)
            .Select(i => points[i])
            .ToList();
    }
}
