using System.Numerics;
using Throng.Engine.Scenes;

/// <summary>
/// Creates the level's crowds: the human crowd at a random home base and one bot crowd, with its bot
/// profile, at every other base. Called once by the map builder right after the map exists.
/// </summary>
/// <remarks>
/// Bases are taken in scene order; the human base is drawn among them and the bots take the profiles in
/// the order of the bases left.
/// </remarks>
public sealed class PlayerSpawner : Component
{
    internal Template? _playerCrowdTemplate;
    internal Template? _enemyCrowdTemplate;

    /// <summary>
    /// Builds the bot crowd template for a bot profile, so that each bot thinks and walks by the profile it also
    /// grows by; without it the single template serves every bot.
    /// </summary>
    internal Func<BotType, Template>? _enemyCrowdTemplateOf;
    internal BotType[] _botTypes = [];

    /// <summary>The coins every bot starts with, when the level sets them (-1 keeps the bot template's).</summary>
    internal int _botStartCoins = -1;

    /// <summary>
    /// Turns the whole view to look out of the human's base the way the base faces (over the arena, not at the
    /// wall behind it): the rotation given to <see cref="Init"/> is then replaced by the base's own yaw.
    /// </summary>
    internal bool _viewFromBase;

    private readonly List<PlayerBase> _bases = [];
    private Crowd? _playerCrowd;
    private PlayerBase? _playerBase;
    private Quaternion _rotation = Quaternion.Identity;
    private readonly List<Crowd> _enemyCrowds = [];

    /// <summary>The human crowd, once created.</summary>
    public Crowd? PlayerCrowd => _playerCrowd;

    /// <summary>The human player's home base.</summary>
    public PlayerBase? PlayerBase => _playerBase;

    /// <summary>The bot crowds in the order of their bases.</summary>
    public IReadOnlyList<Crowd> EnemyCrowds => _enemyCrowds;

    /// <summary>Creates and places every crowd. Fewer bot profiles than bot bases, or no base at all, is a set-up error.</summary>
    public void Init(Quaternion rotation)
    {
        _rotation = rotation;
        _bases.Clear();
        _bases.AddRange(World.FindObjectsOfType<PlayerBase>());
        _playerBase = _bases[Random.Range(0, _bases.Count)];
        if (_viewFromBase)
            rotation = Quaternion.Inverse(Rotations.FromEuler(0f, _playerBase.Transform.EulerAngles.Y, 0f));
        _rotation = rotation;
        var template = _playerCrowdTemplate ?? throw new InvalidOperationException("The spawner has no human crowd template.");
        _playerCrowd = template.Instantiate<Crowd>();
        SetCrowBase(_playerCrowd, _playerBase, rotation, null);
        _bases.Remove(_playerBase);
        for (int i = 0; i < _bases.Count; i++)
        {
            var enemyTemplate = (_enemyCrowdTemplateOf != null ? _enemyCrowdTemplateOf(_botTypes[i]) : _enemyCrowdTemplate)
                ?? throw new InvalidOperationException("The spawner has no bot crowd template.");
            var crowd = enemyTemplate.Instantiate<Crowd>();
            if (_botStartCoins >= 0)
                crowd.Player._startCoinsCount = _botStartCoins;
            _enemyCrowds.Add(crowd);
            SetCrowBase(crowd, _bases[i], rotation, _botTypes[i]);
        }
    }

    protected override void Start()
    {
        LightsController.Instance?.SetRotation(_rotation);
        var rig = CameraContolller.Instance;
        if (rig == null)
            return;
        rig.Transform.Rotation = Quaternion.Inverse(_rotation);
        if (_playerCrowd != null)
            rig.SetFollow(_playerCrowd.King.Transform);
    }

    private static void SetCrowBase(Crowd crowd, PlayerBase playerBase, Quaternion rotation, BotType? botType)
    {
        playerBase.Transform.Rotation = Quaternion.Inverse(rotation);
        crowd.Transform.SetParent(playerBase.Transform, worldPositionStays: true);
        if (botType != null)
            crowd.GetComponent<EnemyUnitsController>()?.SetBotType(botType);
        var spawn = playerBase.SpawnPoint;
        crowd.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
        playerBase.SetPlayer(crowd.Player);
    }
}
