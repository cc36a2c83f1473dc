using Throng.Engine.Physics;

/// <summary>A zone of a crowd that sends its own units, as they come into it, back to their slots.</summary>
public sealed class CrowdTrigger : CollisionObject
{
    internal Crowd _crowd = null!;

    public override void CollisionControll(Collider collider, bool enter)
    {
        if (!enter)
            return;
        var unit = collider.Object.GetComponent<CrowdUnit>();
        if (unit == null)
        {
            if (Log.IsEnabled(Throng.Engine.Platform.LogLevel.Debug))
                Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Crowd trigger don't needed collision {0}. Is enter: {1}", collider.Object.Name, enter));
            return;
        }
        if (unit.CurrentCrowd == _crowd)
            unit.StopAttack();
    }
}
