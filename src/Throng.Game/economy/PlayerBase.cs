using Throng.Engine.Scenes;

/// <summary>
/// A participant's home base: where its crowd is placed at the start.
/// </summary>
/// <remarks>
/// So far only the spawn point and the owner exist; the platform, the buildings and the unit buyer come
/// with the economy issue.
/// </remarks>
public sealed class PlayerBase : CollisionObject
{
    internal Transform? _spawnPoint;

    private Player? _player;

    /// <summary>The owner, once the spawner has assigned one.</summary>
    public Player? Player => _player;

    /// <summary>Where the owner's crowd is placed.</summary>
    public Transform SpawnPoint => _spawnPoint ?? Transform;

    /// <summary>Makes <paramref name="player"/> the owner; the player records this base as its own.</summary>
    public void SetPlayer(Player player)
    {
        _player = player;
        player.SetBase(this);
    }
}
