using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>
/// Builds props (stacks of built-in shapes) and hands out one shared material per colour, so that every
/// shape of one colour in a build shares it.
/// </summary>
public sealed class MapProps
{
    private readonly Dictionary<Vector4, Material> _materials = [];

    /// <summary>The shared material of <paramref name="color"/>.</summary>
    public Material MaterialOf(Vector4 color)
    {
        if (!_materials.TryGetValue(color, out var material))
        {
            material = new Material($"Map {color}", color);
            _materials.Add(color, material);
        }
        return material;
    }

    /// <summary>A child of <paramref name="parent"/> made of <paramref name="parts"/>, its foot at the parent's origin.</summary>
    public SceneObject Build(string name, IReadOnlyList<MapPropPart> parts, Transform parent)
    {
        var root = parent.Object.World.CreateObject(name, parent);
        foreach (var part in parts)
            Shape(part.Mesh.ToString(), part.Mesh, part.Offset, part.Size, MaterialOf(part.Color), root.Transform);
        return root;
    }

    /// <summary>
    /// A shape of full size <paramref name="size"/> centred at <paramref name="position"/>; flat shapes
    /// keep their thickness.
    /// </summary>
    public static MeshRenderer Shape(string name, MeshKind mesh, Vector3 position, Vector3 size, Material material, Transform parent, float yaw = 0f)
    {
        var shape = parent.Object.World.CreateObject(name, parent);
        shape.Transform.LocalPosition = position;
        shape.Transform.LocalRotation = Rotations.FromEuler(new Vector3(0f, yaw, 0f));
        var extents = MeshKinds.Extents(mesh);
        bool flat = mesh is MeshKind.Disc or MeshKind.Plane;
        shape.Transform.LocalScale = new Vector3(size.X / (2f * extents.X), flat ? 1f : size.Y / (2f * extents.Y), size.Z / (2f * extents.Z));
        return shape.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
    }
}
