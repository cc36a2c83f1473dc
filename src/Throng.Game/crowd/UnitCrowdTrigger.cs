using Throng.Engine.Scenes;

/// <summary>Marks a crowd unit's contact trigger, so that crowd zones can tell which unit touched them.</summary>
public sealed class UnitCrowdTrigger : Component
{
    internal CrowdUnit _crowdUnit = null!;

    /// <summary>The unit this trigger belongs to.</summary>
    public CrowdUnit CrowdUnit => _crowdUnit;
}
