using System.Numerics;
using BController;

/// <summary>
/// The scene values of the input, the camera rig, the crowd border, the leaderboard and the playable arena
/// (data/control.json).
/// </summary>
public sealed record ControlSceneData
{
    public const string File = "control.json";

    public required InputValues Input { get; init; }
    public required JoystickValues Joystick { get; init; }
    public required HintValues Hint { get; init; }
    public required CameraValues Camera { get; init; }
    public required BorderValues Border { get; init; }

    /// <summary>Radius units per second at which the human units' colliders shrink on lift and grow on touch.</summary>
    public required float UnitRadiusSpeed { get; init; }
    public required LeaderboardValues Leaderboard { get; init; }
    public required ArenaValues Arena { get; init; }
    public required FinishValues Finish { get; init; }

    /// <summary>Reads data/control.json from <paramref name="folder"/> (the data folder beside the executable if null).</summary>
    public static ControlSceneData Load(string? folder = null) =>
        GameDataLoader.ReadFile(Path.GetFullPath(folder ?? GameDataLoader.DefaultFolder), File, Read);

    internal static ControlSceneData Read(DataReader r) => new()
    {
        Input = r.Object("Input", i => new InputValues
        {
            Sensetivity = i.Float("Sensetivity", 0f),
            ViewHalfHeight = i.Float("ViewHalfHeight", 0.01f),
            KeyboardDrag = i.Float("KeyboardDrag", 1f),
            KeyboardOrigin = i.Point("KeyboardOrigin"),
        }),
        Joystick = r.Object("Joystick", j => new JoystickValues
        {
            OuterSize = j.Float("OuterSize", 1f),
            InnerSize = j.Float("InnerSize", 1f),
            InnerBias = j.Float("InnerBias", 0f),
        }),
        Hint = r.Object("Hint", h => new HintValues
        {
            ShowDelay = h.Float("ShowDelay", 0f),
            Text = h.String("Text"),
        }),
        Camera = r.Object("Camera", c => new CameraValues
        {
            FieldOfView = c.Float("FieldOfView", 1f, 179f),
            MainMenu = c.Object("MainMenu", ReadPose),
            Default = c.Object("Default", ReadPose),
            Finish = c.Object("Finish", ReadPose),
            ChangeStateSpeed = c.Float("ChangeStateSpeed", 0.01f),
            ChangeRotateSpeed = c.Float("ChangeRotateSpeed", 0.01f),
            PositionDuration = c.Float("PositionDuration", 0f),
            RotationDuration = c.Float("RotationDuration", 0f),
            Fixed = c.Bool("Fixed"),
            FieldOfViewDuration = c.Float("FieldOfViewDuration", 0f),
            FieldOfViewSteps = ReadSteps(c),
            LookAhead = c.Object("LookAhead", l => new LookAheadValues
            {
                Distance = l.Float("Distance", 0f),
                FullSpeed = l.Float("FullSpeed", 0.01f),
                Rate = l.Float("Rate", 0.01f),
                Side = l.Float("Side", 0f, 1f),
            }),
            Occluders = c.Object("Occluders", o => new OccluderValues
            {
                Alpha = o.Float("Alpha", 0f, 1f),
                FadeSpeed = o.Float("FadeSpeed", 0.01f),
                CrowdReach = o.Float("CrowdReach", 0f),
                SightHeight = o.Float("SightHeight", 0f),
                NearCamera = o.Float("NearCamera", 0f),
            }),
        }),
        Border = r.Object("Border", b => new BorderValues
        {
            Radius = b.Float("Radius", 0.01f),
            DefaultMoveMode = b.Enum<MoveMode>("DefaultMoveMode"),
            OutMode = b.Enum<MoveMode>("OutMode"),
            IncreaseDelay = b.Float("IncreaseDelay", 0f),
            ScaleSeconds = b.Float("ScaleSeconds", 0f),
        }),
        UnitRadiusSpeed = r.Object("UnitRadius", u => u.Float("Speed", 0.01f)),
        Leaderboard = r.Object("Leaderboard", l => new LeaderboardValues
        {
            ShowOnLevelStarted = l.Bool("ShowOnLevelStarted"),
            PlayerSprite = l.Sprite("PlayerSprite"),
            RawSprite = l.Sprite("RawSprite"),
        }),
        Arena = r.Object("Arena", a => new ArenaValues
        {
            Size = Pair(a, "Size", 4f),
            WallHeight = a.Float("WallHeight", 0.01f),
            WallThickness = a.Float("WallThickness", 0.01f),
            Bases = ReadBases(a),
        }),
        Finish = r.Object("Finish", f => new FinishValues { WinPanelDelay = f.Float("WinPanelDelay", 0f) }),
    };

    private static SerializableDictionary<int, float> ReadSteps(DataReader c)
    {
        var steps = c.List("FieldOfViewSteps", s => (Units: s.Int("Units", 0), View: s.Float("View", 1f, 179f)));
        var table = new SerializableDictionary<int, float>();
        foreach (var (units, view) in steps)
        {
            if (table.ContainsKey(units))
                throw c.Fail("FieldOfViewSteps", $"names {units} units twice");
            table.Add(units, view);
        }
        return table;
    }

    private static List<Vector3> ReadBases(DataReader a)
    {
        // Three bases at least: the human crowd and two bot crowds.
        return a.List("Bases", b => b.Vector("Position"), minCount: 3);
    }

    private static Pose ReadPose(DataReader p) => new(p.Vector("Position"), p.Vector("Rotation"));

    private static Vector2 Pair(DataReader r, string field, float min)
    {
        var values = r.Floats(field, minCount: 2);
        if (values.Count != 2 || values[0] < min || values[1] < min)
            throw r.Fail(field, $"must hold 2 numbers of at least {min} (x, z)");
        return new Vector2(values[0], values[1]);
    }
}

/// <summary>The input panel's values.</summary>
public sealed record InputValues
{
    /// <summary>Multiplier of the scaled drag.</summary>
    public required float Sensetivity { get; init; }

    /// <summary>Half the height of the view in world units that the scaled drag is measured against.</summary>
    public required float ViewHalfHeight { get; init; }

    /// <summary>Pixels of the drag a held steering key makes (a full drag).</summary>
    public required float KeyboardDrag { get; init; }

    /// <summary>Where keyboard and stick drags start, as shares of the screen's width and height.</summary>
    public required Vector2 KeyboardOrigin { get; init; }
}

/// <summary>The on-screen stick's sizes in reference pixels.</summary>
public sealed record JoystickValues
{
    public required float OuterSize { get; init; }
    public required float InnerSize { get; init; }

    /// <summary>Inset of the knob's travel from the ring's edge.</summary>
    public required float InnerBias { get; init; }
}

/// <summary>The first-tap hint.</summary>
public sealed record HintValues
{
    /// <summary>Seconds between the game view opening and the hint appearing.</summary>
    public required float ShowDelay { get; init; }
    public required string Text { get; init; }
}

/// <summary>The camera rig: its start view, three pose markers (local to the rig), rates and the field-of-view steps.</summary>
public sealed record CameraValues
{
    public required float FieldOfView { get; init; }
    public required Pose MainMenu { get; init; }
    public required Pose Default { get; init; }
    public required Pose Finish { get; init; }
    public required float ChangeStateSpeed { get; init; }
    public required float ChangeRotateSpeed { get; init; }
    public required float PositionDuration { get; init; }
    public required float RotationDuration { get; init; }
    public required bool Fixed { get; init; }
    public required float FieldOfViewDuration { get; init; }

    /// <summary>Exact crowd size to field of view, in authored order.</summary>
    public required SerializableDictionary<int, float> FieldOfViewSteps { get; init; }

    /// <summary>How walls and obstacles that hide the crowd fade.</summary>
    public required OccluderValues Occluders { get; init; }

    /// <summary>How far and how fast the view leans ahead of the walking crowd.</summary>
    public required LookAheadValues LookAhead { get; init; }
}

/// <summary>The view's lean ahead of the crowd: world units at full speed, the speed that counts as full, and
/// how fast the lean follows.</summary>
public sealed class LookAheadValues
{
    public required float Distance { get; init; }
    public required float FullSpeed { get; init; }
    public required float Rate { get; init; }

    /// <summary>The share of the lean kept across the view: the portrait view is narrow, so a sideways walk
    /// leans less than a walk up or down the screen.</summary>
    public required float Side { get; init; }
}

/// <summary>Walls and obstacles between the camera and the crowd: how see-through they get, how fast, and how
/// much of the crowd around the king must stay in sight.</summary>
public sealed record OccluderValues
{
    public required float Alpha { get; init; }
    public required float FadeSpeed { get; init; }
    public required float CrowdReach { get; init; }
    public required float SightHeight { get; init; }
    public required float NearCamera { get; init; }
}

/// <summary>The crowd border of every crowd.</summary>
public sealed record BorderValues
{
    public required float Radius { get; init; }
    public required MoveMode DefaultMoveMode { get; init; }
    public required MoveMode OutMode { get; init; }

    /// <summary>Seconds a unit stays out before it gets the out mode.</summary>
    public required float IncreaseDelay { get; init; }

    /// <summary>Seconds the human border takes to shrink on lift and grow back on touch.</summary>
    public required float ScaleSeconds { get; init; }
}

/// <summary>The leaderboard panel.</summary>
public sealed record LeaderboardValues
{
    public required bool ShowOnLevelStarted { get; init; }

    /// <summary>Row background of the human player's row.</summary>
    public required string PlayerSprite { get; init; }

    /// <summary>Row background of every other row.</summary>
    public required string RawSprite { get; init; }
}

/// <summary>The simple arena a level is played on until the maps arrive.</summary>
public sealed record ArenaValues
{
    /// <summary>Width (x) and depth (z) of the walled ground.</summary>
    public required Vector2 Size { get; init; }
    public required float WallHeight { get; init; }
    public required float WallThickness { get; init; }

    /// <summary>Home base positions; one crowd each, the human crowd at a random one.</summary>
    public required IReadOnlyList<Vector3> Bases { get; init; }
}

/// <summary>The end of a level.</summary>
public sealed record FinishValues
{
    /// <summary>Seconds between a win and the result panel.</summary>
    public required float WinPanelDelay { get; init; }
}
