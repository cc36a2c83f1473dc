using System.Numerics;

/// <summary>
/// A designer-drawn curve through keys (time, value), smooth between keys (cubic Hermite) and flat beyond
/// the first and last key. A key's slope is given or, if not, taken from its neighbours. With no keys it
/// reads 0.
/// </summary>
public sealed class KeyCurve
{
    private readonly Vector2[] _keys;
    private readonly float[] _tangents;

    /// <param name="keys">Keys as (time, value), in increasing time.</param>
    public KeyCurve(params Vector2[] keys)
        : this(keys, null)
    {
    }

    /// <param name="keys">Keys as (time, value), in increasing time.</param>
    /// <param name="slopes">Each key's slope; null (or a NaN entry) takes it from the neighbouring keys.</param>
    public KeyCurve(Vector2[] keys, float[]? slopes)
    {
        if (slopes != null && slopes.Length != keys.Length)
            throw new ArgumentException($"{slopes.Length} slopes for {keys.Length} keys.", nameof(slopes));
        for (int i = 1; i < keys.Length; i++)
        {
            if (!(keys[i].X > keys[i - 1].X))
                throw new ArgumentException($"Curve key {i} (time {keys[i].X}) is not after key {i - 1} (time {keys[i - 1].X}).", nameof(keys));
        }
        _keys = [.. keys];
        _tangents = new float[_keys.Length];
        for (int i = 0; i < _keys.Length; i++)
        {
            if (slopes != null && !float.IsNaN(slopes[i]))
            {
                _tangents[i] = slopes[i];
                continue;
            }
            var before = _keys[Math.Max(i - 1, 0)];
            var after = _keys[Math.Min(i + 1, _keys.Length - 1)];
            _tangents[i] = after.X > before.X ? (after.Y - before.Y) / (after.X - before.X) : 0f;
        }
    }

    /// <summary>The keys, in time order.</summary>
    public IReadOnlyList<Vector2> Keys => _keys;

    /// <summary>The parabola that rises from 0 at time 0 to <paramref name="height"/> at 0.5 and is back at 0 at 1.</summary>
    public static KeyCurve Arc(float height) =>
        new([new Vector2(0f, 0f), new Vector2(0.5f, height), new Vector2(1f, 0f)], [4f * height, 0f, -4f * height]);

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
            return 0f;
        if (time <= _keys[0].X)
            return _keys[0].Y;
        int last = _keys.Length - 1;
        if (time >= _keys[last].X)
            return _keys[last].Y;
        int i = 0;
        while (time > _keys[i + 1].X)
            i++;
        var a = _keys[i];
        var b = _keys[i + 1];
        float span = b.X - a.X;
        float t = (time - a.X) / span;
        float t2 = t * t;
        float t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.Y
            + (t3 - 2 * t2 + t) * span * _tangents[i]
            + (-2 * t3 + 3 * t2) * b.Y
            + (t3 - t2) * span * _tangents[i + 1];
    }
}
