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
    private readonly Dictionary<(string Prefix, string Suffix), string?[]> _byAffixes = [];

    /// <summary>The number tables of the world of <paramref name="component"/>.</summary>
    public static NumberTexts Of(Component component) => component.World.Instances.GetOrAdd(static () => new NumberTexts());

    /// <summary>
    /// Makes now the texts of 0 to <paramref name="upTo"/> (as far as they are kept), so that a counter that can
    /// reach any of them shows each without allocating: the board's points met for the first time mid-level.
    /// </summary>
    public void Prepare(int upTo, string prefix = "", string suffix = "")
    {
        for (int value = Math.Min(upTo, Cached - 1); value >= 0; value--)
            Get(value, prefix, suffix);
    }

    /// <summary>Lets go of the texts kept between <paramref name="prefix"/> and <paramref name="suffix"/>.</summary>
    public void Forget(string prefix, string suffix) => _byAffixes.Remove((prefix, suffix));

    /// <summary><paramref name="value"/> in invariant digits between <paramref name="prefix"/> and <paramref name="suffix"/>.</summary>
    public string Get(int value, string prefix, string suffix)
    {
        if (suffix.Length == 0)
            return Get(value, prefix);
        if (value < 0 || value >= Cached)
            return prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
        if (!_byAffixes.TryGetValue((prefix, suffix), out var texts))
        {
            texts = new string?[Cached];
            _byAffixes.Add((prefix, suffix), texts);
        }
        return texts[value] ??= prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
    }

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
