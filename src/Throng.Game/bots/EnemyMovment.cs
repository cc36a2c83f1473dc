using Throng.Engine.Scenes;

/// <summary>
/// The walker of a bot: it steers the bot's navigation agent at <see cref="MoveSpeed"/>.
/// </summary>
/// <remarks>
/// So far only the speed the crowd and the player read exists (bots stand still); the navigation agent and
/// the behaviour-graph node come with the bots issue.
/// </remarks>
public sealed class EnemyMovment : Component
{
    internal float _moveSpeed;

    private float _defaultSpeed;
    private float _additionalSpeed;

    /// <summary>The bot's current speed, bonus included.</summary>
    public float MoveSpeed => _moveSpeed;

    /// <summary>Whether the bot is walking; false while bots stand still.</summary>
    public bool IsMoving => false;

    public float AdditionalSpeed => _additionalSpeed;

    public void SetAdditionalSpeed(float speed)
    {
        _additionalSpeed = speed;
        _moveSpeed = _defaultSpeed + speed;
    }

    protected override void Awake() => _defaultSpeed = _moveSpeed;
}
