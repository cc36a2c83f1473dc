/// <summary>How a crowd unit's walking speed is chosen (see <see cref="CrowdUnitMovment.MoveMode"/>).</summary>
public enum MoveMode
{
    /// <summary>Normal walking: the participant's speed plus a little, so units keep up.</summary>
    Increase = 0,

    /// <summary>Catching up after falling far behind.</summary>
    Superincrease = 1,

    /// <summary>Slowing to a stand.</summary>
    Decrease = 2,

    /// <summary>Recorded only; speeds stay as they were.</summary>
    Align = 3,

    /// <summary>Recorded only; speeds stay as they were.</summary>
    Attack = 4,
}
