using Throng.Engine.Scenes;

/// <summary>A range of whole numbers; every read of <see cref="Value"/> draws anew, both ends included.</summary>
public sealed record MinMaxValue
{
    public int Min { get; init; }
    public int Max { get; init; }

    /// <summary>A uniform draw from <see cref="Min"/> to <see cref="Max"/>, both included.</summary>
    public int Value => World.Current.Random.RangeInclusive(Min, Max);

    /// <summary><see cref="Max"/> − <see cref="Min"/>.</summary>
    public int Count => Max - Min;

    // The default text of a record would read Value, drawing from the world's random source.
    public override string ToString() => $"{Min}..{Max}";
}

/// <summary>A range of floats; every read of <see cref="Value"/> draws anew, both ends included.</summary>
public sealed record MinMaxFloatValue
{
    public float Min { get; init; }
    public float Max { get; init; }

    /// <summary>A uniform draw from <see cref="Min"/> to <see cref="Max"/>.</summary>
    public float Value => World.Current.Random.Range(Min, Max);

    /// <summary><see cref="Max"/> − <see cref="Min"/>.</summary>
    public float Count => Max - Min;

    // The default text of a record would read Value, drawing from the world's random source.
    public override string ToString() => FormattableString.Invariant($"{Min}..{Max}");
}
