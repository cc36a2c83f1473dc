using System.Numerics;
using Throng.Engine.Animation;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>
/// Templates of the crowds and what they are made of: the human crowd and the bot crowd (leader object,
/// king with flag, formation container and slots, border), the crowd unit (trigger, mover, attack, skins,
/// effects) and the neutral figure of a units pack.
/// </summary>
/// <remarks>Every value comes from <see cref="CrowdSceneData"/> (data/crowd.json).</remarks>
public static class CrowdTemplates
{
    public const string PlayerCrowdName = "Player Crowd";
    public const string EnemyCrowdName = "Enemy Crowd";

    /// <summary>How far a figure's poses lift its body (the cheer's hop, with room to spare).</summary>
    private const float FigurePoseLift = 0.4f;

    /// <summary>How far a figure's parts reach out of its body's width (the shield, the lunge and lean of an attack).</summary>
    private const float FigurePoseReach = 0.45f;

    /// <summary>The human player's crowd; its leader carries the player controller.</summary>
    /// <param name="border">The crowd border's zone and modes; without them the border paces nothing.</param>
    public static Template PlayerCrowd(CrowdSceneData data, BorderValues? border = null) => new(PlayerCrowdName, root => BuildCrowd(root, data, bot: false, border));

    /// <summary>A bot's crowd; its leader carries the bot's walker, brain and growth.</summary>
    /// <param name="border">The crowd border's zone and modes; without them the border paces nothing.</param>
    /// <param name="profile">The bot profile whose values the brain and the walker take; without it the bot walks at the data's bot speed.</param>
    /// <param name="graph">The bot's behaviour graph; without it the bot has no brain and stands where it is put.</param>
    public static Template EnemyCrowd(CrowdSceneData data, BorderValues? border = null, BotType? profile = null, BehaviourGraphData? graph = null) =>
        new(EnemyCrowdName, root => BuildCrowd(root, data, bot: true, border, new BotParts(profile, graph)));

    /// <summary>A crowd unit: body mover, contact trigger, walker, attack, skins (one per tier) and effects.</summary>
    /// <param name="radiusSpeed">Rate at which a human unit's radii shrink and grow with the finger; 0 keeps them fixed.</param>
    public static Template CrowdUnit(CrowdSceneData data, float radiusSpeed = 0f) => new("Crowd Unit", root =>
    {
        var values = data.Unit;
        root.Layer = PhysicsLayers.UnitBody;
        var mover = root.AddComponent<CharacterMover>(m =>
        {
            m.Radius = values.MoverRadius;
            m.Height = values.MoverHeight;
            m.Center = new Vector3(0f, values.MoverHeight * 0.5f, 0f);
        });
        // Only drawing reads a unit's body, so units the camera does not see skip their poses.
        var animator = root.AddComponent<Animator>(a =>
        {
            a.Graph = CrowdAnimations.Unit;
            a.PoseOnlyWhenSeen = true;
        });
        var movment = root.AddComponent<CrowdUnitMovment>(m =>
        {
            m._characterController = mover;
            m._animator = animator;
            m._increaseSpeed = values.IncreaseSpeed;
            m._decreaseSpeed = values.DecreaseSpeed;
            m._rotationSpeed = values.RotationSpeed;
        });
        var attack = root.AddComponent<UnitAttackBehaviour>(a =>
        {
            a._animator = animator;
            a._stopDistance = values.StopDistance;
            a._moveAtTatget = values.MoveAtTatget;
        });

        var triggerObject = root.World.CreateObject("Trigger", root.Transform);
        // Placing the unit in a crowd switches its trigger on; an idle unit touches nothing.
        triggerObject.SetActive(false);
        var triggerCollider = triggerObject.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = values.TriggerRadius;
            c.Center = new Vector3(0f, values.MoverHeight * 0.5f, 0f);
        });
        var unitTrigger = triggerObject.AddComponent<UnitTrigger>(t => t._myCollider = triggerCollider);

        var body = root.World.CreateObject(CrowdAnimations.BodyPath, root.Transform);
        var skins = CrowdLooks.Bodies(body, values.Bodies);
        var skinController = root.AddComponent<UnitSkinController>(s => s._skins = skins);
        var effects = AddEffects(root);
        AddShadow(root, data.Shadows, data.Shadows.UnitRadius);
        AddVisibilityBox(root, values.Bodies);

        var unit = root.AddComponent<CrowdUnit>(u =>
        {
            u._animator = animator;
            u._unitTrigger = unitTrigger;
            u._unitSkinController = skinController;
            u._crowdUnitMovment = movment;
            u._unitEffectsController = effects;
            u._trigger = triggerCollider;
            u._unitAttackBehaviour = attack;
            u._characterController = mover;
        });
        movment._crowdUnit = unit;
        attack._unit = unit;
        unitTrigger._unit = unit;
        triggerObject.AddComponent<UnitCrowdTrigger>(t => t._crowdUnit = unit);
        if (radiusSpeed > 0f)
        {
            // Only the body shrinks, so a standing crowd packs close; the contact trigger keeps its reach, or
            // units that stand touching an enemy after the finger is lifted would never fight.
            root.AddComponent<RadiusController>(r =>
            {
                r._speed = radiusSpeed;
                r._characterController = mover;
                r._crowdUnit = unit;
            });
        }
        skinController.SetSkinNumber(0);
        // Units wait in their pool from the level's load: list what they show now, not at a first step in play.
        animator.FindSeenRenderers();
    });

    /// <summary>The neutral figure that stands on a units pack.</summary>
    public static Template AdditionalUnit(CrowdSceneData data) => new("Additional Unit", root =>
    {
        var animator = root.AddComponent<Animator>(a => a.Graph = CrowdAnimations.Neutral);
        var body = root.World.CreateObject(CrowdAnimations.BodyPath, root.Transform);
        var skins = CrowdLooks.Bodies(body, data.Unit.Bodies);
        var skinController = root.AddComponent<UnitSkinController>(s => s._skins = skins);
        AddShadow(root, data.Shadows, data.Shadows.UnitRadius);
        root.AddComponent<AdditionalUnit>(u =>
        {
            u._animator = animator;
            u._unitSkinController = skinController;
        });
    });

    /// <summary>A home base with its spawn point (the platform and buildings come with the economy).</summary>
    public static Template HomeBase() => new("Home Base", root =>
    {
        var spawn = root.World.CreateObject("Spawn Point", root.Transform);
        CrowdLooks.BasePlate(root);
        root.AddComponent<PlayerBase>(b => b._spawnPoint = spawn.Transform);
    });

    private static void BuildCrowd(SceneObject root, CrowdSceneData data, bool bot, BorderValues? borderValues, BotParts? botParts = null)
    {
        var world = root.World;
        var values = bot ? data.BotCrowd : data.HumanCrowd;
        root.Layer = PhysicsLayers.Leader;
        root.AddComponent<CharacterMover>(m =>
        {
            m.Radius = data.Player.MoverRadius;
            // As tall as the king it carries.
            m.Height = MathF.Max(2f * data.Player.MoverRadius, data.King.BodyScale.Y);
            m.Center = new Vector3(0f, m.Height * 0.5f, 0f);
        });
        root.AddComponent<Shop>();
        EnemyController? enemyController = null;
        BotBrain? brain = null;
        if (bot)
        {
            brain = BotBrain.Build(root, data, botParts!);
            enemyController = brain.Controller;
        }
        else
        {
            root.AddComponent<PlayerController>(c =>
            {
                c._speed = data.Player.Speed;
                c._minMagnitude = data.Player.MinMagnitude;
                c._rotateSpeed = data.Player.RotateSpeed;
            });
        }

        var king = BuildKing(root, data, bot);
        var points = BuildFormation(root, data, values, king, enemyController);

        var borderObject = world.CreateObject("Crowd Border", root.Transform);
        borderObject.Layer = PhysicsLayers.CrowdZone;
        var border = borderObject.AddComponent<CrowdBorder>();
        if (borderValues != null)
        {
            borderObject.AddComponent<SphereCollider>(c =>
            {
                c.IsTrigger = true;
                c.Radius = borderValues.Radius;
            });
            border._defaultMoveMode = borderValues.DefaultMoveMode;
            border._outMode = borderValues.OutMode;
            border._increaseDelay = borderValues.IncreaseDelay;
            border._scaleSeconds = borderValues.ScaleSeconds;
        }

        var player = root.AddComponent<Player>(p =>
        {
            p._king = king;
            p._shop = root.GetComponent<Shop>();
            p._isGamer = !bot;
            p._startCoinsCount = bot ? data.Player.BotStartCoinsCount : data.Player.StartCoinsCount;
            p._playerName = bot ? "" : data.Player.PlayerName;
        });
        border._player = player;
        BotBrain.AddDetector(root, player, data.Player.MoverRadius);

        Crowd crowd;
        if (bot)
        {
            // The crowd counts as seen while the camera sees the space its formation can fill around the king.
            var kingBody = king._unitSkinController!._skins[0];
            CrowdLooks.VisibilityBounds(kingBody, data.Formation, values.ContainerPosition);
            var notifier = kingBody.Object.AddComponent<CameraVisibleNotifier>();
            crowd = root.AddComponent<EnemyCrowd>(c => c._cameraVisibleNotifier = notifier);
            brain!.Connect(crowd, player, notifier);
        }
        else
        {
            crowd = root.AddComponent<Crowd>();
        }
        crowd._king = king;
        crowd._crowdPoints = points;
        crowd._player = player;
        crowd._crowdBorder = border;
        crowd._moveStatick = values.MoveStatick;
        crowd._attackDuratoin = values.AttackDuratoin;
        crowd._fillCrowd = values.FillCrowd;
        crowd._fixedCrowd = values.FixedCrowd;
        crowd._fixedCrowdCapacity = values.FixedCrowdCapacity;
        player._crowd = crowd;
        king._crowd = crowd;
        king.SetPlayer(player);
    }

    private static King BuildKing(SceneObject leader, CrowdSceneData data, bool bot)
    {
        var world = leader.World;
        var values = data.King;
        var kingObject = world.CreateObject("King", leader.Transform);
        var animator = kingObject.AddComponent<Animator>(a => a.Graph = CrowdAnimations.King);
        var body = world.CreateObject(CrowdAnimations.BodyPath, kingObject.Transform);
        var mesh = world.CreateObject("Mesh", body.Transform);
        mesh.Transform.LocalScale = values.BodyScale;
        var kingSkin = kingObject.AddComponent<UnitSkinController>(s => s._skins = [CrowdLooks.KingBody(mesh)]);
        kingSkin.SetSkinNumber(0);
        AddShadow(kingObject, data.Shadows, data.Shadows.KingRadius);

        var flagObject = world.CreateObject("Flag", body.Transform);
        var idle = Pose(world, flagObject.Transform.Parent!, "Flag Idle", values.FlagIdle);
        var move = Pose(world, flagObject.Transform.Parent!, "Flag Move", values.FlagMove);
        var unconnect = Pose(world, flagObject.Transform.Parent!, "Flag Unconnect", values.FlagUnconnect);
        flagObject.Transform.LocalPosition = values.FlagIdle.Position;
        flagObject.Transform.LocalEulerAngles = values.FlagIdle.Rotation;
        var flagSkin = flagObject.AddComponent<UnitSkinController>(s => s._skins = [CrowdLooks.Flag(flagObject)]);
        flagSkin.SetSkinNumber(0);
        var flag = flagObject.AddComponent<Flag>(f =>
        {
            f._isPlayer = !bot;
            f._idelPoint = idle;
            f._movePoint = move;
            f._unconnectPoint = unconnect;
        });
        kingObject.AddComponent<FlagController>(c => c._flag = flag);

        var effects = AddEffects(kingObject);

        // The king's own trigger is always on, so that coins hear the king; it never starts a fight.
        var ownTrigger = world.CreateObject("King Trigger", kingObject.Transform);
        ownTrigger.Layer = PhysicsLayers.KingTrigger;
        var ownCollider = ownTrigger.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = values.ContactRadius;
            c.Center = new Vector3(0f, values.BodyScale.Y * 0.5f, 0f);
        });
        var ownUnitTrigger = ownTrigger.AddComponent<UnitTrigger>(t =>
        {
            t._isKing = true;
            t._myCollider = ownCollider;
        });

        var zone = world.CreateObject("Contact Zone", kingObject.Transform);
        var zoneCollider = zone.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = values.ContactRadius;
            c.Center = new Vector3(0f, values.BodyScale.Y * 0.5f, 0f);
        });
        var zoneTrigger = zone.AddComponent<UnitTrigger>(t =>
        {
            t._isKing = true;
            t._myCollider = zoneCollider;
        });

        King king = bot
            ? kingObject.AddComponent<EnemyKing>()
            : kingObject.AddComponent<PlayerKing>(k =>
            {
                k._minMagnitude = values.MinMagnitude;
                // The king stands and runs on the same drags as the crowd's leader.
                k._deadZonePixels = data.Player.MinMagnitude;
            });
        king._animator = animator;
        king._unitSkinController = kingSkin;
        king._flagSkinController = flagSkin;
        king._trigger = zoneCollider;
        king._dropMoneyCount = values.DropMoneyCount;
        king._deathPulseOpacity = values.DeathPulseOpacity;
        king._deathPulseSeconds = values.DeathPulseSeconds;
        king._dropMoneyPrice = values.DropMoneyPrice;
        king._unitEffectsController = effects;
        king._mesh = body.Transform;
        king.TargetY = values.TargetY;
        ownUnitTrigger._unit = king;
        zoneTrigger._unit = king;
        return king;
    }

    private static CrowdPoints BuildFormation(SceneObject leader, CrowdSceneData data, CrowdValues values, King king, EnemyController? enemyController)
    {
        var world = leader.World;
        var container = world.CreateObject("Crowd Points", leader.Transform);
        container.Transform.LocalPosition = values.ContainerPosition;
        var slots = FormationLayout.RingSlots(data.Formation);
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = world.CreateObject("Point " + i, container.Transform);
            slot.Transform.LocalPosition = slots[i];
            CharacterMover? slotMover = null;
            if (values.PhysicSlots && i > 0)
            {
                slot.Layer = PhysicsLayers.CrowdZone;
                slot.AddComponent<PhysicPoint>();
                slotMover = slot.AddComponent<CharacterMover>(m =>
                {
                    m.Radius = data.Unit.MoverRadius;
                    m.Height = data.Unit.MoverHeight;
                    m.Enabled = false;
                });
            }
            slot.AddComponent<CrowdPoint>(p =>
            {
                p._randomizePosition = data.Formation.RandomizePosition;
                p._isPhysicPoint = slotMover != null;
                p._speed = data.Formation.PhysicSlotSpeed;
                p._characterController = slotMover;
            });
        }
        return container.AddComponent<CrowdPoints>(c =>
        {
            c._king = king;
            c._enemyController = enemyController;
            c._saveRotate = enemyController == null;
        });
    }

    private static Transform Pose(World world, Transform parent, string name, Pose pose)
    {
        var marker = world.CreateObject(name, parent);
        marker.Transform.LocalPosition = pose.Position;
        marker.Transform.LocalEulerAngles = pose.Rotation;
        return marker.Transform;
    }

    /// <summary>
    /// One box the cameras test for the whole unit: it moves every frame, and its skins, shields and effects
    /// would each be placed and tested otherwise. Only its animator reads whether the unit is seen.
    /// </summary>
    private static void AddVisibilityBox(SceneObject root, IReadOnlyList<BodyValues> bodies)
    {
        float height = 0f;
        float width = 0f;
        foreach (var body in bodies)
        {
            height = MathF.Max(height, body.Scale.Y);
            width = MathF.Max(width, MathF.Max(body.Scale.X, body.Scale.Z));
        }
        root.AddComponent<VisibilityGroup>(g =>
        {
            g.LocalCenter = new Vector3(0f, (height + FigurePoseLift) * 0.5f, 0f);
            g.LocalExtents = new Vector3(width * 0.5f + FigurePoseReach, (height + FigurePoseLift) * 0.5f, width * 0.5f + FigurePoseReach);
        });
    }

    private static void AddShadow(SceneObject figure, ShadowValues shadows, float radius) =>
        figure.AddComponent<BlobShadow>(s =>
        {
            s.Radius = radius;
            s.Opacity = shadows.Opacity;
        });

    private static UnitEffectsController AddEffects(SceneObject root)
    {
        var world = root.World;
        var speed = world.CreateObject("Speed Effect", root.Transform);
        var speedParticles = speed.AddComponent<ParticleEmitter>(p => EffectLooks.Apply(p, "speed_trail"));
        speed.SetActive(false);
        var rage = world.CreateObject("Rage Effect", root.Transform);
        var rageParticles = rage.AddComponent<ParticleEmitter>(p => EffectLooks.Apply(p, "rage_glow"));
        rage.SetActive(false);
        return root.AddComponent<UnitEffectsController>(e =>
        {
            e._speedEffect = speedParticles;
            e._rageEffect = rageParticles;
        });
    }
}
