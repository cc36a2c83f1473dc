using System.Numerics;
using Throng.Engine.Animation;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;

/// <summary>
/// The bonus part of a level scene: the bonus controller with its three pickup templates and tips, and the
/// bonus point every map point of that kind carries. Values come from data/pickups.json.
/// </summary>
public static class BonusTemplates
{
    public const string ControllerName = "Bonus Controller";
    public const string UnitPointsName = "Unit Points";

    /// <summary>The level's bonus controller.</summary>
    public static BonusController Controller(World world, BonusSceneData data) =>
        world.CreateObject(ControllerName).AddComponent<BonusController>(c =>
        {
            c._speedUpBonus = SpeedUp(data.Pickup);
            c._rageBonus = Rage(data.Pickup);
            c._additionalUnitsBonus = AdditionalUnits(data);
            c._tipDuration = data.TipDuration;
            c._speedUpBonusText = data.Tips[BonusType.SpeedUp];
            c._rageBonusText = data.Tips[BonusType.Rage];
            c._unitsBounsText = data.Tips[BonusType.AdditionalUnits];
            c._retryDelay = data.RetryDelay;
        });

    /// <summary>Makes a map's bonus point object a <see cref="BonusPoint"/>.</summary>
    public static void DecoratePoint(SceneObject point) => point.AddComponent<BonusPoint>();

    /// <summary>A bonus point at <paramref name="position"/>, for scenes laid out by hand.</summary>
    public static BonusPoint Point(World world, Vector3 position, Transform? parent = null)
    {
        var point = world.CreateObject("Bonus Point", parent);
        point.Transform.Position = position;
        return point.AddComponent<BonusPoint>();
    }

    public static Template SpeedUp(PickupValues values) => Timed<SpeedUpBonus>("Speed Up Bonus", BonusType.SpeedUp, values, BonusLooks.SpeedUpBody);

    public static Template Rage(PickupValues values) => Timed<RageBonus>("Rage Bonus", BonusType.Rage, values, BonusLooks.RageBody);

    /// <summary>The units pack: ground sign, the ring of points its figures stand on, its cloud and sparkle.</summary>
    public static Template AdditionalUnits(BonusSceneData data) => new("Additional Units Bonus", root =>
    {
        var values = data.Pickup;
        var pack = data.AdditionalUnits;
        var world = root.World;
        root.Layer = PhysicsLayers.Pickup;
        var trigger = Zone(root, pack.TriggerRadius, values.TriggerHeight);
        var ring = BonusLooks.Marker(root, BonusType.AdditionalUnits, Math.Max(values.MarkerSize, pack.UnitRadius * 2f + 0.8f));
        var notifier = ring.Object.AddComponent<CameraVisibleNotifier>();
        var points = world.CreateObject(UnitPointsName, root.Transform);
        var unitPoints = new Transform[pack.UnitPoints];
        for (int i = 0; i < unitPoints.Length; i++)
        {
            // Round the pack, the first figure in front of it (towards the camera), the next ones either side.
            float angle = MathF.PI + (i % 2 == 0 ? 1 : -1) * ((i + 1) / 2) * MathF.Tau / unitPoints.Length;
            var point = world.CreateObject("Unit Point " + i, points.Transform);
            point.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * pack.UnitRadius, 0f, MathF.Cos(angle) * pack.UnitRadius);
            unitPoints[i] = point.Transform;
        }
        var cloud = BonusLooks.Cloud(root, pack.CloudHeight);
        var sparkle = BonusLooks.Sparkle(root, BonusType.AdditionalUnits, pack.CloudHeight);
        root.AddComponent<Animator>(a => a.Graph = BonusLooks.PackIdle(values.BobHeight, values.BobSeconds));
        root.AddComponent<AdditionalUnitsBonus>(b =>
        {
            b._cameraVisibleNotifier = notifier;
            b._collider = trigger;
            b._trigger = trigger;
            b._unitPoints = unitPoints;
            b._cloud = cloud;
            b._cloudScale = pack.CloudScale;
            b._effect = sparkle;
            b._spawnDleay = pack.SpawnDelay;
        });
    });

    /// <summary>A speed-up or rage pickup: its contact zone, ground sign, floating body, sparkle and idle animation.</summary>
    private static Template Timed<T>(string name, BonusType type, PickupValues values, Action<SceneObject> body) where T : TimedBonus, new() => new(name, root =>
    {
        root.Layer = PhysicsLayers.Pickup;
        var zone = Zone(root, values.TriggerRadius, values.TriggerHeight);
        var ring = BonusLooks.Marker(root, type, values.MarkerSize);
        var bodyObject = root.World.CreateObject(BonusLooks.BodyName, root.Transform);
        bodyObject.Transform.LocalPosition = new Vector3(0f, values.Hover, 0f);
        bodyObject.Transform.LocalScale = new Vector3(BonusLooks.BodyScale);
        body(bodyObject);
        BonusLooks.Sparkle(root, type, values.Hover);
        root.AddComponent<Animator>(a => a.Graph = BonusLooks.Idle(values.Hover, values.BobHeight, values.BobSeconds));
        var notifier = ring.Object.AddComponent<CameraVisibleNotifier>();
        root.AddComponent<T>(b =>
        {
            b._cameraVisibleNotifier = notifier;
            b._collider = zone;
        });
    });

    /// <summary>The contact zone units walk into: it reaches up so that units and kings of any size touch it.</summary>
    private static BoxCollider Zone(SceneObject root, float radius, float height) =>
        root.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(radius * 2f, height, radius * 2f);
            c.Center = new Vector3(0f, height / 2f, 0f);
        });
}
