/// <summary>The physics layer of each crowd number, indexed by list position.</summary>
public sealed record NumberLayerPeirs
{
    private readonly List<NumberLayerPeir> _peirs;

    public NumberLayerPeirs(IEnumerable<NumberLayerPeir> peirs)
    {
        _peirs = [.. peirs];
    }

    public NumberLayerPeirs()
        : this([])
    {
    }

    /// <summary>The entry at list position <paramref name="key"/> (not the one whose number equals it).</summary>
    public NumberLayerPeir this[int key] => _peirs[key];

    /// <summary>Entries in the table.</summary>
    public int Count => _peirs.Count;
}

/// <summary>A crowd number and its units' physics layer.</summary>
public sealed record NumberLayerPeir
{
    /// <summary>A label for the designer; the table is indexed by position.</summary>
    public required int Number { get; init; }

    public required int Layer { get; init; }
}
