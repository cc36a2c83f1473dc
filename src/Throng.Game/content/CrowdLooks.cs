using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>
/// What crowd figures look like: low-poly capsule bodies coloured by crowd number (one body per unit tier,
/// a shield on the tiers that carry one), the king with its crown, the flag, the thrown coin, the base plate.
/// Sizes come from the data; the fixed accent colours are the figures' own paint.
/// </summary>
public static class CrowdLooks
{
    private static readonly Material Shield = new("shield", new Vector4(0.55f, 0.57f, 0.62f, 1f));
    private static readonly Material Gold = new("gold", new Vector4(1f, 0.8f, 0.2f, 1f));
    private static readonly Material Pole = new("pole", new Vector4(0.45f, 0.33f, 0.22f, 1f));
    private static readonly Material Plate = new("base_plate", new Vector4(0.78f, 0.8f, 0.84f, 1f));

    /// <summary>One body per entry of <paramref name="bodies"/> under <paramref name="parent"/>; returns their renderers, which carry the crowd colour.</summary>
    public static Renderer[] Bodies(SceneObject parent, IReadOnlyList<BodyValues> bodies)
    {
        var world = parent.World;
        var skins = new Renderer[bodies.Count];
        for (int i = 0; i < bodies.Count; i++)
        {
            var values = bodies[i];
            var size = values.Scale;
            var renderer = Figure(parent, Mesh(values.Mesh), size, "Skin " + i);
            var skin = renderer.Object;
            if (values.Shield)
            {
                // The shield hangs on the scaled body, so its placement is given in the body's own units.
                var scale = skin.Transform.LocalScale;
                var shield = world.CreateObject("Shield", skin.Transform);
                shield.Transform.LocalPosition = new Vector3(-size.X * 0.55f, 0f, size.Z * 0.35f) / scale;
                shield.Transform.LocalScale = new Vector3(0.06f, size.Y * 0.45f, size.Z * 0.7f) / scale;
                shield.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = MeshKind.Box;
                    r.Material = Shield;
                });
            }
            skins[i] = renderer;
            skin.SetActive(false);
        }
        return skins;
    }

    /// <summary>The king's body with its crown; returns the coloured body.</summary>
    public static Renderer KingBody(SceneObject mesh)
    {
        var renderer = Figure(mesh, MeshKind.Capsule, Vector3.One, "Shape");
        var crown = mesh.World.CreateObject("Crown", mesh.Transform);
        crown.Transform.LocalPosition = new Vector3(0f, 1.08f, 0f);
        crown.Transform.LocalScale = new Vector3(0.7f, 0.25f, 0.7f);
        crown.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Cone;
            r.Material = Gold;
        });
        return renderer;
    }

    /// <summary>The flag: a pole and a cloth in the crowd colour; returns the cloth.</summary>
    public static Renderer Flag(SceneObject flag)
    {
        var world = flag.World;
        var pole = world.CreateObject("Pole", flag.Transform);
        pole.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        pole.Transform.LocalScale = new Vector3(0.05f, 1f, 0.05f);
        pole.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Cylinder;
            r.Material = Pole;
        });
        var cloth = world.CreateObject("Cloth", flag.Transform);
        cloth.Transform.LocalPosition = new Vector3(0f, 0.8f, -0.25f);
        cloth.Transform.LocalScale = new Vector3(0.03f, 0.32f, 0.5f);
        var renderer = cloth.AddComponent<MeshRenderer>(r => r.Mesh = MeshKind.Box);
        cloth.AddComponent<RendererMaterials>(m => m._slots = [[renderer]]);
        return renderer;
    }

    /// <summary>A flat gold coin.</summary>
    public static void Coin(SceneObject coin)
    {
        var disc = coin.World.CreateObject("Coin Mesh", coin.Transform);
        disc.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        disc.Transform.LocalScale = new Vector3(0.4f, 0.06f, 0.4f);
        disc.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Cylinder;
            r.Material = Gold;
        });
    }

    /// <summary>The round plate of a home base.</summary>
    public static void BasePlate(SceneObject homeBase)
    {
        var plate = homeBase.World.CreateObject("Plate", homeBase.Transform);
        plate.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        plate.Transform.LocalScale = new Vector3(7f, 1f, 7f);
        plate.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Disc;
            r.Material = Plate;
        });
    }

    /// <summary>
    /// Widens <paramref name="renderer"/>'s bounds to the space a full formation of <paramref name="formation"/>
    /// takes around it (its container <paramref name="containerPosition"/> off), so that the camera counts the
    /// crowd as seen as soon as any of its units could be.
    /// </summary>
    public static void VisibilityBounds(Renderer renderer, FormationShape formation, Vector3 containerPosition)
    {
        float radius = formation.FirstRingRadius + (formation.Rings - 1) * formation.RingSpacing + containerPosition.Length();
        var scale = Vector3.Abs(renderer.Transform.LossyScale);
        // The bounds are a sphere around the extents' diagonal: two flat sides of radius / √2 reach the radius.
        var world = new Vector3(radius * MathF.Sqrt(0.5f), 1f, radius * MathF.Sqrt(0.5f));
        renderer.LocalExtents = world / scale;
        renderer.LocalCenter = Vector3.Zero;
    }

    /// <summary>The colour a renderer draws.</summary>
    public static Vector4 ColorOf(Renderer renderer) => renderer is MeshRenderer mesh ? mesh.Color : Colors.White;

    /// <summary>A figure of <paramref name="size"/> (width, height, depth in world units) standing on the object's origin.</summary>
    private static MeshRenderer Figure(SceneObject owner, MeshKind kind, Vector3 size, string name)
    {
        var shape = owner.World.CreateObject(name, owner.Transform);
        var half = MeshKinds.Extents(kind);
        shape.Transform.LocalScale = new Vector3(size.X / (2f * half.X), size.Y / (2f * half.Y), size.Z / (2f * half.Z));
        shape.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f, 0f);
        var renderer = shape.AddComponent<MeshRenderer>(r => r.Mesh = kind);
        shape.AddComponent<RendererMaterials>(m => m._slots = [[renderer]]);
        return renderer;
    }

    private static MeshKind Mesh(string name) =>
        Enum.TryParse<MeshKind>(name, ignoreCase: false, out var kind) && Enum.IsDefined(kind)
            ? kind
            : throw new InvalidOperationException($"Unknown figure mesh '{name}' (one of {string.Join(", ", Enum.GetNames<MeshKind>())}).");
}
