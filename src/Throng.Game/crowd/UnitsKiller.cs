using Throng.Engine.Physics;

/// <summary>A killing zone: any crowd unit that enters it takes a hit of 500 at once.</summary>
public sealed class UnitsKiller : CollisionObject
{
    /// <summary>Damage of the zone, far above any unit's health.</summary>
    public const int KillDamage = 500;

    public override void CollisionControll(Collider collider, bool enter)
    {
        if (!enter)
            return;
        var unit = collider.Object.GetComponent<CrowdUnit>();
        unit?.GetDamage(KillDamage);
    }
}
