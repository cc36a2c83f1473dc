using System.Numerics;

/// <summary>
/// The scene values of crowds, units and kings (data/crowd.json): formation shape, speeds, rates, radii,
/// delays, drop counts and the figures' bodies.
/// </summary>
public sealed class CrowdSceneData
{
    public const string File = "crowd.json";

    public required FormationShape Formation { get; init; }
    public required CrowdValues HumanCrowd { get; init; }
    public required CrowdValues BotCrowd { get; init; }
    public required UnitValues Unit { get; init; }
    public required MinMaxFloatValue AttackDelayBounds { get; init; }
    public required KingValues King { get; init; }
    public required PlayerValues Player { get; init; }
    public required LightValues Lights { get; init; }
    public required ShadowValues Shadows { get; init; }

    /// <summary>Reads data/crowd.json from <paramref name="folder"/> (the data folder beside the executable if null).</summary>
    public static CrowdSceneData Load(string? folder = null) =>
        GameDataLoader.ReadFile(Path.GetFullPath(folder ?? GameDataLoader.DefaultFolder), File, Read);

    internal static CrowdSceneData Read(DataReader r) => new()
    {
        Formation = r.Object("Formation", f => new FormationShape
        {
            FirstRingRadius = f.Float("FirstRingRadius", 0.01f),
            RingSpacing = f.Float("RingSpacing", 0.01f),
            SlotSpacing = f.Float("SlotSpacing", 0.01f),
            Rings = f.Int("Rings", 1, 100),
            RandomizePosition = f.Float("RandomizePosition", 0f),
            PhysicSlotSpeed = f.Float("PhysicSlotSpeed", 0f),
        }),
        HumanCrowd = r.Object("HumanCrowd", ReadCrowd),
        BotCrowd = r.Object("BotCrowd", ReadCrowd),
        Unit = r.Object("Unit", u => new UnitValues
        {
            IncreaseSpeed = u.Float("IncreaseSpeed", 0.01f),
            DecreaseSpeed = u.Float("DecreaseSpeed", 0.01f),
            RotationSpeed = u.Float("RotationSpeed", 0f),
            MoverRadius = u.Float("MoverRadius", 0.01f),
            MoverHeight = u.Float("MoverHeight", 0.01f),
            TriggerRadius = u.Float("TriggerRadius", 0.01f),
            StopDistance = u.Float("StopDistance", 0f),
            MoveAtTatget = u.Bool("MoveAtTatget"),
            Bodies = u.List("Bodies", b => new BodyValues
            {
                Mesh = b.String("Mesh"),
                Scale = b.Vector("Scale"),
                Shield = b.Bool("Shield"),
            }, minCount: AdditionalUnit.NeutralSkin + 1),
        }),
        AttackDelayBounds = r.Object("Combat", c => c.MinMaxFloat("AttackDelayBounds", 0f)),
        King = r.Object("King", k => new KingValues
        {
            DropMoneyCount = k.Int("DropMoneyCount", 0),
            DropMoneyPrice = k.Int("DropMoneyPrice", 0),
            ContactRadius = k.Float("ContactRadius", 0.01f),
            BodyScale = k.Vector("BodyScale"),
            DeathPulseOpacity = k.Float("DeathPulseOpacity", 0f, 1f),
            DeathPulseSeconds = k.Float("DeathPulseSeconds", 0f),
            TargetY = k.Float("TargetY"),
            MinMagnitude = k.Float("MinMagnitude", 0f),
            FlagIdle = k.Object("FlagIdle", ReadPose),
            FlagMove = k.Object("FlagMove", ReadPose),
            FlagUnconnect = k.Object("FlagUnconnect", ReadPose),
        }),
        Player = r.Object("Player", p => new PlayerValues
        {
            PlayerName = p.String("PlayerName"),
            StartCoinsCount = p.Int("StartCoinsCount", 0),
            Speed = p.Float("Speed", 0.01f),
            MinMagnitude = p.Float("MinMagnitude", 0f),
            RotateSpeed = p.Float("RotateSpeed", 0f),
            MoverRadius = p.Float("MoverRadius", 0.01f),
            BotStartCoinsCount = p.Int("BotStartCoinsCount", 0),
            BotMoveSpeed = p.Float("BotMoveSpeed", 0.01f),
        }),
        Lights = r.Object("Lights", l => new LightValues
        {
            DownLightSpeed = l.Float("DownLightSpeed", 0f),
            SunIntensity = l.Float("SunIntensity", 0f),
            SunAngles = l.Vector("SunAngles"),
            MenuLightIntensity = l.Float("MenuLightIntensity", 0f),
            MenuLightAngles = l.Vector("MenuLightAngles"),
        }),
        Shadows = r.Object("Shadows", s => new ShadowValues
        {
            Opacity = s.Float("Opacity", 0f, 1f),
            UnitRadius = s.Float("UnitRadius", 0f),
            KingRadius = s.Float("KingRadius", 0f),
        }),
    };

    private static CrowdValues ReadCrowd(DataReader c) => new()
    {
        AttackDuratoin = c.Float("AttackDuratoin", 0f),
        FillCrowd = c.Bool("FillCrowd"),
        FixedCrowd = c.Bool("FixedCrowd"),
        FixedCrowdCapacity = c.Int("FixedCrowdCapacity", 1),
        MoveStatick = c.Bool("MoveStatick"),
        PhysicSlots = c.Bool("PhysicSlots"),
        ContainerPosition = c.Vector("ContainerPosition"),
    };

    private static Pose ReadPose(DataReader p) => new(p.Vector("Position"), p.Vector("Rotation"));
}

/// <summary>The ring layout of a formation (see <see cref="FormationLayout"/>).</summary>
public sealed class FormationShape
{
    /// <summary>Radius of the first ring around the king.</summary>
    public required float FirstRingRadius { get; init; }

    /// <summary>Distance between two rings.</summary>
    public required float RingSpacing { get; init; }

    /// <summary>Distance between two slots of a ring (at most).</summary>
    public required float SlotSpacing { get; init; }

    public required int Rings { get; init; }

    /// <summary>Amplitude of the sideways jitter of every slot.</summary>
    public float RandomizePosition { get; init; }

    /// <summary>Speed of physics slots.</summary>
    public float PhysicSlotSpeed { get; init; }
}

/// <summary>The crowd component's scene values for one kind of crowd.</summary>
public sealed class CrowdValues
{
    public required float AttackDuratoin { get; init; }
    public required bool FillCrowd { get; init; }
    public required bool FixedCrowd { get; init; }
    public required int FixedCrowdCapacity { get; init; }
    public required bool MoveStatick { get; init; }
    public required bool PhysicSlots { get; init; }

    /// <summary>Local position of the formation container under the leader object.</summary>
    public required Vector3 ContainerPosition { get; init; }
}

/// <summary>Scene values of a crowd unit.</summary>
public sealed class UnitValues
{
    public required float IncreaseSpeed { get; init; }
    public required float DecreaseSpeed { get; init; }
    public required float RotationSpeed { get; init; }
    public required float MoverRadius { get; init; }
    public required float MoverHeight { get; init; }
    public required float TriggerRadius { get; init; }
    public required float StopDistance { get; init; }
    public required bool MoveAtTatget { get; init; }

    /// <summary>One body per unit tier; body 6 also dresses the neutral figure.</summary>
    public required List<BodyValues> Bodies { get; init; }
}

/// <summary>One body of a figure: its shape, size and whether it carries a shield.</summary>
public sealed class BodyValues
{
    public required string Mesh { get; init; }
    public required Vector3 Scale { get; init; }
    public required bool Shield { get; init; }
}

/// <summary>Scene values of a king and its flag.</summary>
public sealed class KingValues
{
    /// <summary>Opacity of the flash of the screen's edges when a king falls.</summary>
    public required float DeathPulseOpacity { get; init; }

    /// <summary>Seconds the flash takes to fade (0: no flash).</summary>
    public required float DeathPulseSeconds { get; init; }

    public required int DropMoneyCount { get; init; }
    public required int DropMoneyPrice { get; init; }
    public required float ContactRadius { get; init; }
    public required Vector3 BodyScale { get; init; }
    public required float TargetY { get; init; }
    public required float MinMagnitude { get; init; }
    public required Pose FlagIdle { get; init; }
    public required Pose FlagMove { get; init; }
    public required Pose FlagUnconnect { get; init; }
}

/// <summary>A local position and Euler angles (degrees).</summary>
public readonly record struct Pose(Vector3 Position, Vector3 Rotation);

/// <summary>Scene values of the participants and their leaders.</summary>
public sealed class PlayerValues
{
    public required string PlayerName { get; init; }
    public required int StartCoinsCount { get; init; }
    public required float Speed { get; init; }
    public required float MinMagnitude { get; init; }
    public required float RotateSpeed { get; init; }
    public required float MoverRadius { get; init; }
    public required int BotStartCoinsCount { get; init; }
    public required float BotMoveSpeed { get; init; }
}

/// <summary>The level's lights: the sun, and the menu light that fades when play begins.</summary>
public sealed class LightValues
{
    /// <summary>Intensity per second by which the menu light fades.</summary>
    public required float DownLightSpeed { get; init; }

    public required float SunIntensity { get; init; }

    /// <summary>Euler angles (degrees) of the sun's direction.</summary>
    public required Vector3 SunAngles { get; init; }

    public required float MenuLightIntensity { get; init; }
    public required Vector3 MenuLightAngles { get; init; }
}

/// <summary>The soft dark discs under figures: how dark their middle is and how wide they are.</summary>
public sealed class ShadowValues
{
    public required float Opacity { get; init; }
    public required float UnitRadius { get; init; }
    public required float KingRadius { get; init; }
}
