/// <summary>What a bot is doing, as its graph's flags tell.</summary>
public enum EnemyActivity
{
    /// <summary>Before the level starts, or between two coins.</summary>
    Waiting,
    Collecting,
    Attacking,
    Fleeing,

    /// <summary>Its king is dead.</summary>
    Out,
}
