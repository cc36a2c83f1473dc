using BController;

/// <summary>
/// The crowd-size steps of the camera's field of view: exact crowd sizes mapped to a view angle, in
/// authored order. Sizes between two steps keep the last aim; sizes below the first step return to the
/// camera's start view.
/// </summary>
public static class FieldOfViewTable
{
    /// <summary>
    /// Decides the field of view to tween to when the crowd has <paramref name="unitsCount"/> units.
    /// </summary>
    /// <param name="table">Crowd size to field of view in degrees, in authored order.</param>
    /// <param name="currentAim">The field of view last aimed at.</param>
    /// <param name="defaultView">The camera's field of view at start.</param>
    /// <param name="target">The new aim when the result is true.</param>
    /// <returns>
    /// True when a tween must start: the size is a step whose view differs from the current aim, or the size
    /// is below the first step (then always, even when the view already is the default).
    /// </returns>
    public static bool TryAim(SerializableDictionary<int, float> table, int unitsCount, float currentAim, float defaultView, out float target)
    {
        target = currentAim;
        if (table.Count == 0)
            return false;
        var keys = table.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] != unitsCount)
                continue;
            float value = table.Values[i];
            if (value == currentAim)
                return false;
            target = value;
            return true;
        }
        if (unitsCount >= keys[0])
            return false;
        target = defaultView;
        return true;
    }
}
