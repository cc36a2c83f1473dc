using Throng.Engine.Scenes;

/// <summary>
/// The timed growth of a bot crowd, driven by its bot profile.
/// </summary>
/// <remarks>
/// So far it only keeps the profile the spawner hands over; the growth timers come with the bots issue.
/// </remarks>
public sealed class EnemyUnitsController : Component
{
    internal BotType? _botType;

    /// <summary>The bot profile.</summary>
    public BotType? BotType => _botType;

    public void SetBotType(BotType botType) => _botType = botType;
}
