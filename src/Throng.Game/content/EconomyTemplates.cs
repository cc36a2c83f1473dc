using System.Numerics;
using Throng.Engine.Animation;
using Throng.Engine.Interface;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>
/// Templates of the economy's pieces, from the values of data/maps/pieces.json: the coin, the home base
/// with its platform, buildings, unit buyer and detection sphere, and the human player's buy display.
/// </summary>
public static class EconomyTemplates
{
    /// <summary>Name of a base's platform, which sinks while its crowd stands on it.</summary>
    public const string PlatformName = "Platform";

    /// <summary>How high a coin's trigger reaches, so that units and kings of any size touch it.</summary>
    public const float CoinTriggerHeight = 2f;

    /// <summary>How high a coin floats above its point.</summary>
    public const float CoinHover = 0.25f;

    /// <summary>How dark a coin's shadow is: lighter than a figure's, the coin being small and floating.</summary>
    public const float ShadowOpacity = 0.3f;

    /// <summary>The pooled coin.</summary>
    public static Template Coin(MapCoinPiece piece) => new("Coin", root =>
    {
        var world = root.World;
        root.Layer = PhysicsLayers.Pickup;
        root.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(piece.Radius * 2f, CoinTriggerHeight, piece.Radius * 2f);
            c.Center = new Vector3(0f, CoinTriggerHeight / 2f, 0f);
        });
        var body = world.CreateObject(CoinLooks.BodyName, root.Transform);
        var material = new Material("Coin", piece.Color);
        // The disc stands on its edge facing along z, towards a camera behind the crowd, and spins when animated.
        var mesh = MapProps.Shape("Coin Mesh", MeshKind.Cylinder, new Vector3(0f, piece.Radius + CoinHover, 0f),
            new Vector3(piece.Radius * 2f, piece.Height, piece.Radius * 2f), material, body.Transform);
        mesh.Transform.LocalRotation = Rotations.FromEuler(90f, 0f, 0f);
        // The notifier follows the renderer of its own object: the coin's mesh.
        var notifier = mesh.Object.AddComponent<CameraVisibleNotifier>();
        root.AddComponent<BlobShadow>(s =>
        {
            s.Radius = piece.ShadowRadius;
            s.Opacity = ShadowOpacity;
        });
        root.AddComponent<Animator>(a => a.Graph = CoinLooks.Graph);
        var move = root.AddComponent<BallisticMove>(m =>
        {
            m._moveTime = piece.MoveTime;
            m._moveCurve = KeyCurve.Arc(piece.ArcHeight);
        });
        root.AddComponent<Coin>(c =>
        {
            c._cameraVisibleNotifier = notifier;
            c._ballisticMove = move;
        });
    });

    /// <summary>
    /// A home base: its trigger covers the platform; the platform sinks to the pressed point; the buildings
    /// wait under the ground behind it; the detection sphere reaches around it.
    /// </summary>
    public static Template HomeBase(MapBasePiece piece) => new("Home Base", root =>
    {
        var world = root.World;
        var props = new MapProps();
        root.Layer = PhysicsLayers.HomeBase;
        root.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(piece.Size.X, 2f, piece.Size.Y);
            c.Center = new Vector3(0f, 1f, 0f);
        });
        var spawn = world.CreateObject("Spawn Point", root.Transform);
        spawn.Transform.LocalPosition = new Vector3(piece.SpawnOffset.X, 0f, piece.SpawnOffset.Y);

        var platform = world.CreateObject(PlatformName, root.Transform);
        MapProps.Shape("Slab", MeshKind.Box, new Vector3(0f, piece.Height / 2f, 0f),
            new Vector3(piece.Size.X, piece.Height, piece.Size.Y), props.MaterialOf(piece.PlatformColor), platform.Transform);
        var pressed = world.CreateObject("Pressed Point", root.Transform);
        pressed.Transform.LocalPosition = new Vector3(0f, -piece.PressDepth, 0f);

        var buildingsRoot = world.CreateObject("Buildings", root.Transform);
        var buildings = new Building[piece.Buildings.Count];
        for (int i = 0; i < buildings.Length; i++)
        {
            var spot = piece.Buildings[i];
            var building = world.CreateObject($"Building {i}", buildingsRoot.Transform);
            building.Transform.LocalPosition = new Vector3(spot.Position.X, 0f, spot.Position.Y);
            building.Transform.LocalRotation = Rotations.FromEuler(0f, spot.Yaw, 0f);
            var shown = world.CreateObject("Shown Point", building.Transform);
            var mesh = world.CreateObject("Mesh", building.Transform);
            mesh.Transform.LocalPosition = new Vector3(0f, -piece.HiddenDepth, 0f);
            var looks = new SceneObject[piece.Looks.Count];
            for (int t = 0; t < looks.Length; t++)
            {
                looks[t] = props.Build($"Look {t}", piece.Looks[t], mesh.Transform);
                looks[t].SetActive(false);
            }
            buildings[i] = building.AddComponent<Building>(b =>
            {
                b._shownPoint = shown.Transform;
                b._mesh = mesh.Transform;
                b._types = looks;
                b._showTime = piece.ShowTime;
                b._bounceTime = piece.BounceTime;
            });
        }

        var buyer = root.AddComponent<UnitBuyer>();
        var baseComponent = root.AddComponent<PlayerBase>(b =>
        {
            b._spawnPoint = spawn.Transform;
            b._mesh = platform.Transform;
            b._pressedPoint = pressed.Transform;
            b._pressDuration = piece.PressDuration;
            b._buildings = buildings;
            b._unitBuyer = buyer;
        });
        var detect = world.CreateObject("Detect Sphere", root.Transform);
        detect.Layer = PhysicsLayers.HomeBase;
        detect.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = piece.DetectRadius;
        });
        detect.AddComponent<DetectSphere>(d => d._playerBase = baseComponent);
    });

    /// <summary>
    /// The human player's buy display, bottom centre of the screen: a ring, the price left beside a coin, and a
    /// "full" sign at the ring's left, clear of the button that buys one unit on its right.
    /// </summary>
    public static void BuyDisplay(World world, InterfaceData ui)
    {
        var canvasObject = world.CreateObject("Buy Display Canvas");
        canvasObject.AddComponent<Canvas>(c => { c.SortOrder = 5; c.FitInside = true; });
        var outer = world.CreateObject("Ring", canvasObject.Transform);
        var outerImage = outer.AddComponent<Image>(i =>
        {
            i.Sprite = Sprites.Circle;
            i.Color = new Vector4(0f, 0f, 0f, 0.45f);
            i.RaycastTarget = false;
        });
        outerImage.RectTransform.Anchor = new Vector2(0.5f, 0.22f);
        outerImage.RectTransform.SizeDelta = new Vector2(220f, 220f);
        var progress = world.CreateObject("Progress", outer.Transform);
        var progressImage = progress.AddComponent<Image>(i =>
        {
            i.Sprite = Sprites.Ring;
            i.Color = new Vector4(1f, 0.8f, 0.2f, 1f);
            i.Fill = ImageFill.Radial360;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
        progressImage.RectTransform.SizeDelta = new Vector2(200f, 200f);
        var coin = world.CreateObject("Coin", outer.Transform);
        var coinImage = coin.AddComponent<Image>(i =>
        {
            i.Sprite = GameSprites.Coin;
            i.Color = Vector4.One;
            i.RaycastTarget = false;
        });
        coinImage.RectTransform.SizeDelta = new Vector2(54f, 54f);
        coinImage.RectTransform.AnchoredPosition = new Vector2(0f, 52f);
        var price = world.CreateObject("Price", outer.Transform);
        var label = price.AddComponent<Label>(l =>
        {
            l.FontSize = 64f;
            l.Bold = true;
            l.Color = ui.Colors.Text;
            l.OutlineColor = ui.Colors.Outline;
            l.RaycastTarget = false;
        });
        label.RectTransform.SizeDelta = new Vector2(200f, 90f);
        label.RectTransform.AnchoredPosition = new Vector2(0f, -18f);
        var full = world.CreateObject("Full", outer.Transform);
        full.Transform.LocalScale = Vector3.Zero;
        var fullImage = full.AddComponent<Image>(i =>
        {
            i.Sprite = Sprites.Pill;
            i.Color = new Vector4(0.9f, 0.25f, 0.2f, 1f);
            i.RaycastTarget = false;
        });
        fullImage.RectTransform.SizeDelta = new Vector2(190f, 76f);
        fullImage.RectTransform.AnchoredPosition = new Vector2(-200f, 60f);
        var fullText = world.CreateObject("Text", full.Transform);
        var fullLabel = fullText.AddComponent<Label>(l =>
        {
            l.Text = ui.Counters.Full;
            l.FontSize = 48f;
            l.Bold = true;
            l.Color = ui.Colors.Text;
            l.OutlineColor = ui.Colors.Outline;
            l.RaycastTarget = false;
        });
        fullLabel.RectTransform.AnchorMin = Vector2.Zero;
        fullLabel.RectTransform.AnchorMax = Vector2.One;
        fullLabel.RectTransform.SizeDelta = Vector2.Zero;
        canvasObject.AddComponent<BuyProgressVisualizer>(v =>
        {
            v._outerImage = outerImage;
            v._progressObject = progress;
            v._progressImage = progressImage;
            v._textPrice = label;
            v._isFullObject = full;
        });
    }
}
