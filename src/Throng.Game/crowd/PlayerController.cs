/// <summary>
/// Moves the human player's leader object. It derives from <see cref="Unit"/> only to share the moving
/// state and can never be attacked.
/// </summary>
/// <remarks>
/// So far it holds the base speed the crowd reads through <see cref="Player.Speed"/>; the steering, the
/// buying on finger lift and the fight reactions come with the control issue.
/// </remarks>
public sealed class PlayerController : Unit
{
    internal float _speed;

    /// <summary>The human player's base speed in world units per second.</summary>
    public float Speed => _speed;

    /// <summary>Steering ends with the king's death.</summary>
    public override void Kill()
    {
    }

    public override bool CheckGetDamagePossible(int damage, CrowdUnit unit) => false;
}
