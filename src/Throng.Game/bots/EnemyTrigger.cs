using Throng.Engine.Physics;

/// <summary>The bot's detection zone: another participant's crowd detector coming in is shown to the bot's brain.</summary>
public sealed class EnemyTrigger : CollisionObject
{
    internal Player? _player;
    internal EnemyController? _enemyController;

    /// <summary>The bot's own participant, whose detector is not met.</summary>
    public void SetPlayer(Player player) => _player = player;

    public override void CollisionControll(Collider collider, bool enter)
    {
        // Only arrivals count; a crowd that stays around is not met again.
        if (!enter || _enemyController == null)
            return;
        var detecter = collider.GetComponent<CrowdDetecter>();
        if (detecter != null && detecter.Player != _player)
            _enemyController.OnEnemyInRadius(detecter.Player);
    }
}
