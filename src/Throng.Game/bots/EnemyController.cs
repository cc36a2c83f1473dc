using Throng.Engine.Scenes;

/// <summary>
/// The decision maker of a bot: collect coins, attack, or run away.
/// </summary>
/// <remarks>
/// So far only the two events the bot's formation container listens to exist; the decisions come with
/// the bots issue.
/// </remarks>
public sealed class EnemyController : Component
{
    /// <summary>Raised when the bot starts a counter-attack.</summary>
    public event SimpleHandler? AttackStart;

    /// <summary>Raised when any attack of the bot ends.</summary>
    public event SimpleHandler? AttackEnd;

    internal void RaiseAttackStart() => AttackStart?.Invoke();

    internal void RaiseAttackEnd() => AttackEnd?.Invoke();
}
