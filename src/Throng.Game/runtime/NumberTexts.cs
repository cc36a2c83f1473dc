using System.Globalization;
using Throng.Engine.Scenes;

/// <summary>
/// The texts of the numbers that counters and labels show, made once per world and number: a counter that
/// counts through the same values again and again, or a "+N" that pops with every coin, allocates no new
/// string each time. Numbers from 0 to <see cref="Cached"/> - 1 are kept; others are written anew.
/// </summary>
public sealed class NumberTexts
{
    /// <summary>How many numbers, from 0, are kept per prefix.</summary>
    public const int Cached = 4096;

    private readonly Dictionary<string, string?[]> _byPrefix = [];

    /// <summary>The number tables of the world of <paramref name="component"/>.</summary>
    public static NumberTexts Of(Component component) => component.World.Instances.GetOrAdd(static () => new NumberTexts());

    /// <summary><paramref name="value"/> written in invariant digits after <paramref name="prefix"/>.</summary>
    public string Get(int value, string prefix = "")
    {
        if (value < 0 || value >= Cached)
            return prefix + value.ToString(CultureInfo.InvariantCulture);
        if (!_byPrefix.TryGetValue(prefix, out var texts))
        {
            texts = new string?[Cached];
            _byPrefix.Add(prefix, texts);
        }
        return texts[value] ??= prefix + value.ToString(CultureInfo.InvariantCulture);
    }
}
