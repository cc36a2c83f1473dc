/// <summary>A crowd's new points total.</summary>
public delegate void PointsHandler(int points);

/// <summary>A notice about one fighter (a crowd unit or a king).</summary>
public delegate void UnitHandler(Unit unit);
