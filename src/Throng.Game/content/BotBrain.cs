using Throng.Engine.Navigation;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;

/// <summary>What a bot crowd's brain is made of: its profile and its behaviour graph.</summary>
public sealed record BotParts(BotType? Profile, BehaviourGraphData? Graph);

/// <summary>
/// The bot's part of a bot crowd template: the behaviour graph's nodes on the leader (with the profile's
/// values), the navigation agent the walker steers and the leader follows, the detection zone, and the growth.
/// </summary>
public sealed class BotBrain
{
    /// <summary>Name of the agent's object (moved under the trash collector when the level starts).</summary>
    public const string AgentName = "Nav Agent";

    public const string DetectionName = "Detection Zone";
    public const string DetectorName = "Crowd Detector";

    private BotBrain(EnemyController controller, EnemyVariables? variables, EnemyUnitsController growth, SphereCollider? detection, BotType? profile)
    {
        Controller = controller;
        Variables = variables;
        Growth = growth;
        Detection = detection;
        Profile = profile;
    }

    public EnemyController Controller { get; }
    public EnemyVariables? Variables { get; }
    public EnemyUnitsController Growth { get; }
    public SphereCollider? Detection { get; }
    public BotType? Profile { get; }

    /// <summary>Builds the brain on the bot's leader <paramref name="root"/>.</summary>
    public static BotBrain Build(SceneObject root, CrowdSceneData data, BotParts parts)
    {
        var world = root.World;
        var profile = parts.Profile;
        // A stand-in without a brain keeps the data's bot speed, whatever its profile says.
        float speed = parts.Graph != null && profile != null ? profile.MoveSpeed : data.Player.BotMoveSpeed;
        var agentObject = world.CreateObject(AgentName, root.Transform);
        var agent = agentObject.AddComponent<NavAgent>(a =>
        {
            a.Speed = speed;
            a.AngularSpeed = data.Player.RotateSpeed;
        });

        EnemyController? controller = null;
        EnemyVariables? variables = null;
        if (parts.Graph != null)
        {
            BehaviourGraphBuilder.Build(root, parts.Graph, node =>
            {
                switch (node)
                {
                    case EnemyMovment walker:
                        walker._moveSpeed = speed;
                        walker._navMeshAgent = agent;
                        break;
                    case EnemyController brain when profile != null:
                        brain._runAwayDistance = profile.RunAwayDistance;
                        brain._attackTime = profile.AttackTime;
                        brain._differenceToAttack = profile.DifferenceToAttack;
                        brain._huntAfter = profile.HuntAfter;
                        break;
                }
            });
            controller = root.GetComponent<EnemyController>();
            variables = root.GetComponent<EnemyVariables>();
            var walker = root.GetComponent<EnemyMovment>();
            if (walker != null)
                walker._enemyController = controller;
            if (controller != null)
                controller._coinFinder = root.GetComponent<CoinFinder>();
        }
        if (root.GetComponent<EnemyMovment>() == null)
            root.AddComponent<EnemyMovment>(m => m._moveSpeed = speed);
        controller ??= root.AddComponent<EnemyController>();

        root.AddComponent<AgentFollower>(f =>
        {
            f._agent = agent;
            f._mover = root.GetComponent<CharacterMover>();
        });

        SphereCollider? detection = null;
        if (profile != null)
        {
            var zone = world.CreateObject(DetectionName, root.Transform);
            zone.Layer = PhysicsLayers.Detection;
            detection = zone.AddComponent<SphereCollider>(c =>
            {
                c.IsTrigger = true;
                c.Radius = profile.DetectionRadius;
            });
            var trigger = zone.AddComponent<EnemyTrigger>(t => t._enemyController = controller);
            controller._trigger = trigger;
        }
        // A bot without a brain is a stand-in that neither walks nor grows.
        var growth = root.AddComponent<EnemyUnitsController>(g =>
        {
            g._botType = profile;
            g._isActive = parts.Graph != null;
        });
        return new BotBrain(controller, variables, growth, detection, profile);
    }

    /// <summary>The marker by which bots' detection zones know whom they met; every crowd has one.</summary>
    public static void AddDetector(SceneObject leader, Player player, float radius)
    {
        var detector = leader.World.CreateObject(DetectorName, leader.Transform);
        detector.Layer = PhysicsLayers.Detection;
        detector.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = radius;
        });
        detector.AddComponent<CrowdDetecter>(d => d._player = player);
    }

    /// <summary>Hands the brain the crowd, participant and visibility notifier, once they exist.</summary>
    public void Connect(Crowd crowd, Player player, CameraVisibleNotifier notifier)
    {
        if (Variables != null)
            Variables._crowd = crowd;
        Growth._crowd = crowd;
        Growth._cameraVisibleNotifier = notifier;
        Detection?.Object.GetComponent<EnemyTrigger>()?.SetPlayer(player);
    }
}
