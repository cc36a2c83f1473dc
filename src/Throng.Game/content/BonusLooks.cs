using System.Numerics;
using Throng.Engine.Animation;
using Throng.Engine.Interface;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>
/// What the bonus pickups look like, so a player tells them apart from afar: each kind has its own colour,
/// shape and ground sign (a lightning bolt for the speed-up, a flame for rage, a plus for the units pack),
/// all stand on a soft shadow inside a glowing ring, and the floating part bobs and turns. The colours are
/// the pickups' own paint, chosen to stand out on every ground and from every crowd colour.
/// </summary>
public static class BonusLooks
{
    /// <summary>The part that bobs and turns.</summary>
    public const string BodyName = "Body";

    /// <summary>How much larger than a unit's head the floating part is drawn, so it reads from across the arena.</summary>
    public const float BodyScale = 1.25f;

    /// <summary>The ground sign, which pulses.</summary>
    public const string MarkerName = "Marker";

    /// <summary>The pack's cloud and its puffs, which bob.</summary>
    public const string CloudName = "Cloud";
    public const string PuffsName = "Puffs";

    public static readonly Vector4 SpeedUpColor = new(0.2f, 0.85f, 1f, 1f);
    public static readonly Vector4 RageColor = new(1f, 0.25f, 0.12f, 1f);
    public static readonly Vector4 UnitsColor = new(0.3f, 1f, 0.35f, 1f);

    private const float ShadowOpacity = 0.35f;
    private static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 CloudColor = new(0.97f, 0.98f, 1f, 1f);
    private static readonly Vector4 Spark = new(1f, 0.95f, 0.55f, 1f);

    /// <summary>The colour of a kind.</summary>
    public static Vector4 ColorOf(BonusType type) => type switch
    {
        BonusType.SpeedUp => SpeedUpColor,
        BonusType.Rage => RageColor,
        _ => UnitsColor,
    };

    /// <summary>The sprite of a kind's ground sign.</summary>
    public static string SignOf(BonusType type) => type switch
    {
        BonusType.SpeedUp => GameSprites.Lightning,
        BonusType.Rage => GameSprites.Flame,
        _ => GameSprites.Plus,
    };

    /// <summary>
    /// The blob shadow, ring and sign on the ground under <paramref name="root"/>; returns the ring, whose
    /// visibility is the pickup's.
    /// </summary>
    public static Decal Marker(SceneObject root, BonusType type, float size)
    {
        var world = root.World;
        var marker = world.CreateObject(MarkerName, root.Transform);
        marker.AddComponent<FacesView>();
        var color = ColorOf(type);
        Decal Flat(string name, string sprite, Vector4 tint, float across, float height)
        {
            var flat = world.CreateObject(name, marker.Transform);
            flat.Transform.LocalPosition = new Vector3(0f, height, 0f);
            return flat.AddComponent<Decal>(d =>
            {
                d.Sprite = sprite;
                d.Color = tint;
                d.Size = new Vector2(across);
            });
        }
        root.AddComponent<BlobShadow>(s =>
        {
            s.Radius = size * 0.28f;
            s.Opacity = ShadowOpacity;
        });
        Flat("Glow", Sprites.Circle, color with { W = 0.22f }, size, 0.015f);
        var ring = Flat("Ring", Sprites.Ring, color, size, 0.02f);
        Flat("Sign", SignOf(type), White, size * 0.45f, 0.025f);
        return ring;
    }

    /// <summary>
    /// The speed-up's floating part: a double chevron pointing up the screen, turned to the camera so that it
    /// reads the same from every side.
    /// </summary>
    public static void SpeedUpBody(SceneObject body)
    {
        var face = body.World.CreateObject("Face", body.Transform);
        face.AddComponent<LookAtCamera>();
        var paint = Paint(SpeedUpColor, unlit: false);
        for (int i = 0; i < 2; i++)
        {
            float y = -0.3f + i * 0.42f;
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var arm = Part(face, "Chevron", MeshKind.Box, new Vector3(side * 0.21f, y, 0f), new Vector3(0.62f, 0.2f, 0.22f), paint);
                arm.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, -side * 40f);
            }
        }
    }

    /// <summary>The rage's floating part: a red ball full of spikes.</summary>
    public static void RageBody(SceneObject body)
    {
        var paint = Paint(RageColor, unlit: false);
        var tips = Paint(new Vector4(1f, 0.75f, 0.2f, 1f), unlit: false);
        Part(body, "Ball", MeshKind.Sphere, Vector3.Zero, new Vector3(0.85f), paint);
        Vector3[] directions =
        [
            Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
            Vector3.Normalize(new Vector3(1f, 1f, 1f)), Vector3.Normalize(new Vector3(-1f, 1f, -1f)),
        ];
        foreach (var direction in directions)
        {
            var spike = Part(body, "Spike", MeshKind.Cone, direction * 0.55f, new Vector3(0.28f, 0.38f, 0.28f), tips);
            spike.Transform.LocalRotation = UpTo(direction);
        }
    }

    /// <summary>The pack's cloud: a few white puffs; returns the cloud, which grows when the pack appears.</summary>
    public static SceneObject Cloud(SceneObject root, float height)
    {
        var world = root.World;
        var cloud = world.CreateObject(CloudName, root.Transform);
        cloud.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var puffs = world.CreateObject(PuffsName, cloud.Transform);
        var paint = Paint(CloudColor, unlit: false);
        Part(puffs, "Puff", MeshKind.Sphere, new Vector3(0f, 0.1f, 0f), new Vector3(1.1f, 0.8f, 0.9f), paint);
        Part(puffs, "Puff", MeshKind.Sphere, new Vector3(-0.6f, -0.05f, 0.05f), new Vector3(0.8f, 0.6f, 0.7f), paint);
        Part(puffs, "Puff", MeshKind.Sphere, new Vector3(0.6f, -0.05f, -0.05f), new Vector3(0.85f, 0.62f, 0.7f), paint);
        Part(puffs, "Puff", MeshKind.Sphere, new Vector3(0.1f, -0.15f, 0.35f), new Vector3(0.7f, 0.5f, 0.6f), paint);
        var plus = world.CreateObject("Plus", puffs.Transform);
        plus.Transform.LocalPosition = new Vector3(0f, 0.05f, -0.5f);
        var green = Paint(UnitsColor);
        Part(plus, "Bar", MeshKind.Box, Vector3.Zero, new Vector3(0.5f, 0.14f, 0.1f), green);
        Part(plus, "Bar", MeshKind.Box, Vector3.Zero, new Vector3(0.14f, 0.5f, 0.1f), green);
        return cloud;
    }

    /// <summary>A slow stream of sparks in the kind's colour that keeps the pickup glowing.</summary>
    public static ParticleEmitter Sparkle(SceneObject root, BonusType type, float height)
    {
        var sparkle = root.World.CreateObject("Sparkle", root.Transform);
        sparkle.Transform.LocalPosition = new Vector3(0f, height, 0f);
        return sparkle.AddComponent<ParticleEmitter>(p =>
        {
            p.PlayOnAwake = true;
            p.Loop = true;
            p.Duration = 1f;
            p.RatePerSecond = 7f;
            p.Radius = 0.55f;
            p.SpeedMin = 0.3f;
            p.SpeedMax = 0.7f;
            p.SpreadAngle = 35f;
            p.SizeMin = 0.09f;
            p.SizeMax = 0.16f;
            p.LifetimeMin = 0.7f;
            p.LifetimeMax = 1.1f;
            p.Gravity = -0.4f;
            p.StartColor = type == BonusType.AdditionalUnits ? Spark : ColorOf(type) with { W = 0.9f };
            p.EndColor = White with { W = 0f };
        });
    }

    /// <summary>
    /// The idle animation of a speed-up or rage pickup: the body bobs above <paramref name="hover"/> by
    /// <paramref name="bob"/> and turns once per <paramref name="seconds"/>, the ground sign pulses.
    /// </summary>
    public static AnimatorGraph Idle(float hover, float bob, float seconds)
    {
        float half = seconds * 0.5f;
        var clip = Pulse(new AnimationClipBuilder("Pickup Idle", seconds).Looping(), seconds)
            .Position(BodyName, KeyInterpolation.Smooth, (0f, new Vector3(0f, hover, 0f)), (half, new Vector3(0f, hover + bob, 0f)), (seconds, new Vector3(0f, hover, 0f)))
            .Rotation(BodyName, (0f, Vector3.Zero), (half, new Vector3(0f, 180f, 0f)), (seconds, new Vector3(0f, 360f, 0f)))
            .Build();
        return new AnimatorGraphBuilder("Pickup").Layer("Base", layer => layer.State("Idle", clip)).Build();
    }

    /// <summary>The pack's idle animation: the cloud floats up and down by <paramref name="bob"/>, the ground sign pulses.</summary>
    public static AnimatorGraph PackIdle(float bob, float seconds)
    {
        float half = seconds * 0.5f;
        var clip = Pulse(new AnimationClipBuilder("Pack Idle", seconds).Looping(), seconds)
            .Position(CloudName + "/" + PuffsName, KeyInterpolation.Smooth, (0f, Vector3.Zero), (half, new Vector3(0f, bob, 0f)), (seconds, Vector3.Zero))
            .Build();
        return new AnimatorGraphBuilder("Pack").Layer("Base", layer => layer.State("Idle", clip)).Build();
    }

    private static AnimationClipBuilder Pulse(AnimationClipBuilder clip, float seconds) =>
        clip.Scale(MarkerName, KeyInterpolation.Smooth, (0f, Vector3.One), (seconds * 0.5f, new Vector3(1.12f, 1f, 1.12f)), (seconds, Vector3.One));

    /// <summary>The turn that points the up axis along <paramref name="direction"/>.</summary>
    private static Quaternion UpTo(Vector3 direction)
    {
        float dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot < -0.9999f)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        if (axis.LengthSquared() < 1e-8f)
            return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    private static Material Paint(Vector4 color, bool unlit = true) => new("Bonus " + color, color) { Unlit = unlit };

    private static SceneObject Part(SceneObject parent, string name, MeshKind mesh, Vector3 position, Vector3 size, Material material)
    {
        var part = MapProps.Shape(name, mesh, position, size, material, parent.Transform);
        return part.Object;
    }
}
