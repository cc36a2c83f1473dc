/// <summary>
/// The height a thrown coin flies above the straight line from its start to where it lands, by the
/// fraction of the throw's time: a parabola that rises from 0 to <see cref="Height"/> at the middle of the
/// throw and comes back to 0 at its end. Outside the throw (before 0, after 1) it stays at 0, so the last
/// frame of a throw, which overshoots 1, lands the coin on its target.
/// </summary>
public sealed class CoinArc(float height)
{
    /// <summary>The peak height, reached halfway through the throw.</summary>
    public float Height { get; } = height;

    /// <summary>The height at <paramref name="fraction"/> of the throw's time.</summary>
    public float Evaluate(float fraction)
    {
        if (!(fraction > 0f) || fraction >= 1f)
            return 0f;
        return 4f * Height * fraction * (1f - fraction);
    }
}
