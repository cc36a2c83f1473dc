using System.Numerics;
using BController.BaseBehaviours;
using Throng.Engine.Scenes;

/// <summary>
/// The bot graph's shared variables: where the bot walks, what it follows, the coin it is after, its own crowd
/// and the crowd it attacks or flees, and the six flags the graph's connections read.
/// </summary>
public sealed class EnemyVariables : BehaviourVariables
{
    public const string MoveForCoinsName = "MoveForCoins";
    public const string IsMovingName = "IsMoving";
    public const string FindCoinsName = "FindCoins";
    public const string AttackCrowdName = "AttackCrowd";
    public const string IsRunAwayName = "IsRunAway";
    public const string IsDiedName = "IsDied";

    /// <summary>The flags every bot graph must define, all of them true or false.</summary>
    public static readonly string[] ParameterNames = [MoveForCoinsName, IsMovingName, FindCoinsName, AttackCrowdName, IsRunAwayName, IsDiedName];

    internal Crowd? _crowd;

    /// <summary>Where the bot walks when it follows nothing.</summary>
    public Vector3 TargetPosition { get; set; }

    /// <summary>What the bot follows while <see cref="FollowTransform"/> is set: the attacked crowd.</summary>
    public Transform? TargetTransform { get; set; }

    public bool FollowTransform { get; set; }

    /// <summary>The coin the bot walks to, or null.</summary>
    public Coin? TargetCoin { get; set; }

    /// <summary>The bot's own crowd.</summary>
    public Crowd? Crowd => _crowd;

    /// <summary>The crowd attacked, or the crowd fled from.</summary>
    public Crowd? AttackedCrowd { get; set; }

    public BehaviourControllerParameter? IsMovingParameter { get; private set; }
    public BehaviourControllerParameter? FindCoinsParameter { get; private set; }
    public BehaviourControllerParameter? AttackCrowdParameter { get; private set; }
    public BehaviourControllerParameter? IsRunAwayParameter { get; private set; }
    public BehaviourControllerParameter? MoveForCoins { get; private set; }
    public BehaviourControllerParameter? IsDied { get; private set; }

    public override void SetController(BController.BehaviourController controller)
    {
        base.SetController(controller);
        var parameters = controller.Parameters;
        MoveForCoins = parameters.GetParametr(MoveForCoinsName);
        IsMovingParameter = parameters.GetParametr(IsMovingName);
        FindCoinsParameter = parameters.GetParametr(FindCoinsName);
        AttackCrowdParameter = parameters.GetParametr(AttackCrowdName);
        IsRunAwayParameter = parameters.GetParametr(IsRunAwayName);
        IsDied = parameters.GetParametr(IsDiedName);
    }
}
