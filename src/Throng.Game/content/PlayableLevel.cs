/*
 * Sets up a level scene in a fixed order: Build adds the camera rig, then the interface and a bot
 * debug overlay, and looks at the arena object last. If that object is missing or carries no
 * component, BuildArena fills it with ground, walls, a navigation surface and home bases;
 * otherwise it is left alone. Tuning comes from GameData.Control, and most of the work is copying
 * those values and the references between components into their internal fields. SimpleArena goes
 * on the arena after the bases, because its Awake starts the spawner.
 */
using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>
/// What makes a level scene playable: the camera rig with its pose markers and field-of-view steps, the
/// interface (input panel, on-screen stick, first-tap hint, leaderboard, start button and the result), and,
/// unless a map creator lays out the level, a simple walled arena with one home base per crowd.
/// </summary>
public static class PlayableLevel
{
    public const string CameraRigName = "Camera Rig";
    public const string InterfaceName = "Interface";
    /// <summary>
    /// Passed to InterfaceBuilder together with LeaderboardName, which creates the objects; the
    /// other two names are used by the methods here.
    /// </summary>
    public const string StartButtonName = "Start Button";
    public const string LeaderboardName = "Leaderboard";

    /// <summary>Runs after <see cref="LevelScene.Build"/> on the same scene.</summary>
    public static void Build(World world, GameData data, int levelNumber = 1)
    {
        var values = data.Control;
        BuildCameraRig(world, values.Camera);
        BuildInterface(world, data, levelNumber);
        world.CreateObject("Bot Debug").AddComponent<BotDebugOverlay>();
        // Three cases: no arena object, so one is created; a bare one, which is filled in place;
        // or one with at least one component of any kind, which is taken as already laid out.
        // Adding an unrelated component to the arena object before this call therefore suppresses
        // the simple arena.
        var arena = world.FindObject(LevelScene.ArenaName);
        // A map creator on the arena object lays out the real map and calls the spawner itself.
        if (arena == null || arena.Components.Count == 0)
            BuildArena(world, data, arena ?? world.CreateObject(LevelScene.ArenaName));
    }

    /// <summary>The rig, its camera (off until the rig switches it on) and the three pose markers.</summary>
    public static CameraContolller BuildCameraRig(World world, CameraValues values)
    {
        var rig = world.CreateObject(CameraRigName);
        // Poses are local to the rig, so the markers travel with it and stay valid wherever the
        // rig goes.
        Transform Marker(string name, Pose pose)
        {
            var marker = world.CreateObject(name, rig.Transform).Transform;
            marker.LocalPosition = pose.Position;
            marker.LocalEulerAngles = pose.Rotation;
            return marker;
        }
        // The markers are made before the controller because it is handed their transforms, not
        // the poses, when it is added below.
        var mainMenu = Marker("Main Menu Point", values.MainMenu);
        var play = Marker("Default Point", values.Default);
        var finish = Marker("Finish Point", values.Finish);
        // The camera hangs from a pivot that leans ahead of the walking crowd; at rest it sits on the rig.
        var pivot = world.CreateObject("Look Ahead", rig.Transform);
        // The camera starts on the main menu pose. It hangs from the pivot and the marker from the
        // rig, but the pivot is given no offset of its own, so the same local values put both in
        // one place until the pivot moves.
        var cameraObject = world.CreateObject("Main Camera", pivot.Transform);
        cameraObject.Transform.LocalPosition = values.MainMenu.Position;
        cameraObject.Transform.LocalEulerAngles = values.MainMenu.Rotation;
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = values.FieldOfView;
            c.Enabled = false;
        });
        // Added after the camera and markers it refers to, and before the look-ahead and the
        // solids fader, which both take this controller as their rig.
        var controller = rig.AddComponent<CameraContolller>(c =>
        {
            c._camera = camera;
            c._defaultPoint = play;
            c._mainMenuPoint = mainMenu;
            c._finishPoint = finish;
            c._changeStateSpeed = values.ChangeStateSpeed;
            c._changeRotateSpeed = values.ChangeRotateSpeed;
            c._fixed = values.Fixed;
            c._positionDuration = values.PositionDuration;
            c._rotationDuration = values.RotationDuration;
        });
        // Sits on the pivot, not on the rig, so leaning ahead shifts the camera without disturbing
        // the rig or its markers.
        pivot.AddComponent<CameraLookAhead>(l =>
        {
            l._rig = controller;
            l._distance = values.LookAhead.Distance;
            l._fullSpeed = values.LookAhead.FullSpeed;
            l._rate = values.LookAhead.Rate;
            l._side = values.LookAhead.Side;
        });
        rig.AddComponent<SolidsFader>(f =>
        {
            f._camera = camera;
            f._rig = controller;
            f._fadedAlpha = values.Occluders.Alpha;
            f._fadeSpeed = values.Occluders.FadeSpeed;
            f._crowdReach = values.Occluders.CrowdReach;
            f._sightHeight = values.Occluders.SightHeight;
            f._nearCamera = values.Occluders.NearCamera;
        });
        // The field of view starts at values.FieldOfView on the camera above; these steps and
        // their duration are the tuning for changing it later.
        rig.AddComponent<UnitCameraController>(u =>
        {
            u._countStatePeirs = values.FieldOfViewSteps;
            u._duration = values.FieldOfViewDuration;
        });
        return controller;
    }

    /// <summary>The canvas: input panel at the bottom, then the stick, hint and the panels of the interface.</summary>
    public static Canvas BuildInterface(World world, GameData data, int levelNumber = 1)
    {
        var values = data.Control;
        // The canvas is the root of everything below. Children are added in the order input panel,
        // stick, hint, then the panels of InterfaceBuilder, so the input panel stays the first
        // sibling.
        var canvas = world.CreateObject(InterfaceName).AddComponent<Canvas>(c => c.FitInside = true);
        canvas.Object.AddComponent<AdaptiveScreen>(a =>
        {
            a._canvas = canvas;
            a._orthographicSize = values.Input.ViewHalfHeight;
        });

        var panel = UiParts.Stretched(world, "Input Panel", canvas.Transform);
        // Zero alpha keeps the image invisible. Unlike the stick's images it does not switch
        // RaycastTarget off, since this is the object that carries the InputPanel.
        panel.AddComponent<Image>(i => i.Color = Vector4.Zero);
        panel.AddComponent<InputPanel>(p =>
        {
            p._sensetivity = values.Input.Sensetivity;
            p._keyboardDrag = values.Input.KeyboardDrag;
            p._keyboardOrigin = values.Input.KeyboardOrigin;
        });

        // The stick is only a display: its images ignore raycasts, so a touch on it is not caught
        // there.
        BuildJoystick(world, canvas.Transform, values.Joystick);

        var hint = UiParts.Element(world, "Hint", canvas.Transform, new Vector2(0.5f, 0.3f), new Vector2(0.5f), Vector2.Zero, new Vector2(1000f, 120f));
        UiParts.Text(hint, data.Interface.Colors, values.Hint.Text, 56f);
        hint.AddComponent<Tutorial>(t => t._showDelay = values.Hint.ShowDelay);

        InterfaceBuilder.Build(world, canvas, data, levelNumber, StartButtonName, LeaderboardName);
        return canvas;
    }

    /// <summary>
    /// Builds a root with two images under it and gives the Joystick component on the root their
    /// elements. Ring and knob are told apart by size and alpha, 0.45 against 0.55.
    /// </summary>
    private static void BuildJoystick(World world, Transform parent, JoystickValues values)
    {
        // The root has zero size, so every anchor on it is the same point. Ring and knob, both
        // with a centred pivot and no offset, therefore share one centre and move along with the
        // root.
        var root = UiParts.Element(world, "Joystick", parent, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var outer = UiParts.Element(world, "Ring", root.Transform, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(values.OuterSize));
        outer.AddComponent<Image>(i =>
        {
            i.Sprite = Sprites.Ring;
            // Dark enough to read on snow and sand as well as on grass.
            i.Color = new Vector4(0.1f, 0.1f, 0.15f, 0.45f);
            i.RaycastTarget = false;
        });
        // Created after the ring, which makes it the later sibling of the two.
        var inner = UiParts.Element(world, "Knob", root.Transform, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(values.InnerSize));
        inner.AddComponent<Image>(i =>
        {
            i.Sprite = Sprites.Circle;
            i.Color = new Vector4(0.1f, 0.1f, 0.15f, 0.55f);
            i.RaycastTarget = false;
        });
        root.AddComponent<Joystick>(j =>
        {
            j._outer = outer;
            j._inner = inner;
            j._innerBias = values.InnerBias;
        });
    }

    /// <summary>Ground, walls, sky and one home base per configured position; the spawner is called at once.</summary>
    private static void BuildArena(World world, GameData data, SceneObject arena)
    {
        // Size.X is the extent along x and Size.Y the extent along z, as the arena is laid out
        // flat and y is height.
        var values = data.Control.Arena;
        world.CreateObject("Sky", arena.Transform).AddComponent<Sky>();
        var ground = world.CreateObject("Ground", arena.Transform);
        ground.Transform.LocalScale = new Vector3(values.Size.X, 1f, values.Size.Y);
        ground.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshKind.Plane;
            m.Material = new Material("Arena Ground", new Vector4(0.42f, 0.66f, 0.34f, 1f));
        });
        // One material serves all four walls, so changing it recolours them together.
        var wallMaterial = new Material("Arena Wall", new Vector4(0.62f, 0.52f, 0.42f, 1f));
        float halfX = values.Size.X * 0.5f;
        float halfZ = values.Size.Y * 0.5f;
        float t = values.WallThickness;
        // The scale carries the wall's full size, so the collider keeps a size of one and is
        // stretched by the same scale as the box mesh.
        void Wall(string name, Vector3 center, Vector3 size)
        {
            var wall = world.CreateObject(name, arena.Transform);
            wall.Transform.LocalPosition = center;
            wall.Transform.LocalScale = size;
            wall.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = MeshKind.Box;
                m.Material = wallMaterial;
            });
            wall.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        }
        // Centres are raised by half the height so the walls stand on y = 0, and pushed out by
        // half the thickness so their inner faces lie exactly on the arena's edge. With a depth of
        // 40 and a thickness of 2, the north wall is centred at z = 21 and spans 20 to 22.
        float h = values.WallHeight;
        // The north and south walls are longer by one thickness at each end and so close the
        // corners; with a width of 40 and a thickness of 2 they are 44 long. The east and west
        // walls keep the plain depth and fit between them without overlapping.
        Wall("North Wall", new Vector3(0f, h * 0.5f, halfZ + t * 0.5f), new Vector3(values.Size.X + 2f * t, h, t));
        Wall("South Wall", new Vector3(0f, h * 0.5f, -halfZ - t * 0.5f), new Vector3(values.Size.X + 2f * t, h, t));
        Wall("East Wall", new Vector3(halfX + t * 0.5f, h * 0.5f, 0f), new Vector3(t, h, values.Size.Y));
        Wall("West Wall", new Vector3(-halfX - t * 0.5f, h * 0.5f, 0f), new Vector3(t, h, values.Size.Y));

        // The bots walk on it.
        world.CreateObject("Navigation", arena.Transform).AddComponent<Throng.Engine.Navigation.NavSurface>(n => n.Size = values.Size);

        // One template is instantiated for each configured position, unrotated and parented to the
        // arena. An empty list gives an arena without bases.
        var homeBase = CrowdTemplates.HomeBase();
        foreach (var position in values.Bases)
            homeBase.Instantiate(position, Quaternion.Identity, arena.Transform);

        // Must stay after the bases, because SimpleArena's Awake calls the spawner's Init, which
        // is to find them in the scene. The search includes inactive objects, so a spawner that is
        // still switched off counts; a scene without one throws here instead of failing later in
        // Awake.
        arena.AddComponent<SimpleArena>(a => a._playerSpawner = world.FindObjectOfType<PlayerSpawner>(includeInactive: true)
            ?? throw new InvalidOperationException("The level has no player spawner."));
    }
}
