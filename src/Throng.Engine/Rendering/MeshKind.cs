using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// The shapes a <see cref="MeshRenderer"/> can draw. Each is centred on its object unless said otherwise;
/// scale the object to size it.
/// </summary>
public enum MeshKind
{
    /// <summary>1 wide, 2 tall, from y = -1 to 1: the crowd figure's body.</summary>
    Capsule,

    /// <summary>Diameter 1.</summary>
    Sphere,

    /// <summary>1 × 1 × 1.</summary>
    Box,

    /// <summary>Diameter 1, height 1 (y from -0.5 to 0.5).</summary>
    Cylinder,

    /// <summary>Base diameter 1 at y = -0.5, tip at y = 0.5.</summary>
    Cone,

    /// <summary>A flat round disc of diameter 1 lying in the XZ plane, facing +Y.</summary>
    Disc,

    /// <summary>A flat 1 × 1 square lying in the XZ plane, facing +Y.</summary>
    Plane,
}

/// <summary>Sizes of the <see cref="MeshKind"/> shapes.</summary>
public static class MeshKinds
{
    /// <summary>Every kind, in declaration order.</summary>
    public static readonly MeshKind[] All = Enum.GetValues<MeshKind>();

    /// <summary>Half-sizes of the shape before scaling.</summary>
    public static Vector3 Extents(MeshKind kind) => kind switch
    {
        MeshKind.Capsule => new Vector3(0.5f, 1f, 0.5f),
        MeshKind.Disc or MeshKind.Plane => new Vector3(0.5f, 0.01f, 0.5f),
        _ => new Vector3(0.5f),
    };
}
