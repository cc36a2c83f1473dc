using Throng.Engine.Physics;

/// <summary>
/// The bot's detection zone: another participant's crowd detector coming in is shown to the bot's brain. The
/// zone also keeps who stands in it, so that a bot done with an attack or a flight meets a crowd still there again.
/// </summary>
public sealed class EnemyTrigger : CollisionObject
{
    internal Player? _player;
    internal EnemyController? _enemyController;

    // Room for every other participant of a level, made with the zone, not at the first arrival.
    private readonly List<Player> _inside = new(InsideRoom);
    private const int InsideRoom = 8;

    /// <summary>The bot's own participant, whose detector is not met.</summary>
    public void SetPlayer(Player player) => _player = player;

    /// <summary>The other participants whose detectors are in the zone now, in order of arrival.</summary>
    public IReadOnlyList<Player> Inside => _inside;

    public override void CollisionControll(Collider collider, bool enter)
    {
        var detecter = collider.GetComponent<CrowdDetecter>();
        if (detecter == null || detecter.Player == _player)
            return;
        if (!enter)
        {
            _inside.Remove(detecter.Player);
            return;
        }
        if (!_inside.Contains(detecter.Player))
            _inside.Add(detecter.Player);
        // Only arrivals start an attack; a crowd that stays around is met again when the bot is free.
        _enemyController?.OnEnemyInRadius(detecter.Player);
    }
}
