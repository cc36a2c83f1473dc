/// <summary>
/// A map data file that cannot be used: names the file, the field (a path such as
/// <c>Bases[2].Position</c>) and what is wrong with it.
/// </summary>
public sealed class MapDataException(string file, string field, string problem)
    : Exception($"{file}: {field}: {problem}")
{
    /// <summary>The file, as a path under the game's data folder.</summary>
    public string File { get; } = file;

    /// <summary>The field, as a path from the file's root object; empty for the file as a whole.</summary>
    public string Field { get; } = field;

    public string Problem { get; } = problem;
}
