/// <summary>
/// Keeps track of the game's static singletons (<c>Instance</c> references and the records they publish) so
/// that a fresh game in the same process, such as the next test, starts without the last game's leftovers.
/// </summary>
/// <remarks>
/// Each type that holds static state registers how to clear it from its static constructor, so only the
/// types a run has used take part.
/// </remarks>
public static class StaticInstances
{
    private static readonly List<Action> Clears = [];

    /// <summary>Registers how a type clears its static state.</summary>
    public static void Track(Action clear) => Clears.Add(clear);

    /// <summary>Clears the static state of every type that has registered.</summary>
    public static void ClearAll()
    {
        foreach (var clear in Clears)
            clear();
    }
}
