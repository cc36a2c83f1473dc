/// <summary>
/// The zone of a crowd that paces its units (slower while the participant moves, faster when it stops).
/// </summary>
/// <remarks>
/// Only the part the crowd calls exists so far: the list of units inside and <see cref="RemoveUnit"/>. The
/// pacing, the shrinking on finger lift and the contact rules come with the control issue.
/// </remarks>
public sealed class CrowdBorder : CollisionObject
{
    internal Player? _player;

    private readonly List<CrowdUnit> _unitsInside = [];

    /// <summary>The crowd's units inside the zone.</summary>
    public IReadOnlyList<CrowdUnit> UnitsInside => _unitsInside;

    /// <summary>Forgets <paramref name="crowdUnit"/> if it is listed inside.</summary>
    public void RemoveUnit(CrowdUnit crowdUnit) => _unitsInside.Remove(crowdUnit);
}
