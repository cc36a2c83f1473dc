/*
 * Uploads one full and one low detail mesh per kind, plus the particle blob, and keeps each
 * triangle count beside its mesh. The constructor does the building and uploading, so the window
 * and its graphics context must exist before an instance is made. After that, Get and Triangles
 * are plain array lookups, and Dispose must run while the context is still open.
 */
using Raylib_cs;
using Throng.Engine.Rendering;

namespace Throng.Engine.Raylib;

/// <summary>The shapes uploaded to the graphics card once, each in a full and a low detail.</summary>
internal sealed class MeshLibrary : IDisposable
{
    /// <summary>
    /// All four arrays are indexed by the numeric value of the kind, so the values in MeshKinds.All
    /// must run from 0 to its length minus one without gaps.
    /// </summary>
    private readonly Mesh[] _full;
    private readonly Mesh[] _low;
    private readonly int[] _fullTriangles;
    private readonly int[] _lowTriangles;

    public MeshLibrary()
    {
        int kinds = MeshKinds.All.Length;
        _full = new Mesh[kinds];
        _low = new Mesh[kinds];
        _fullTriangles = new int[kinds];
        _lowTriangles = new int[kinds];
        foreach (var kind in MeshKinds.All)
        {
            var full = MeshData.For(kind);
            var low = MeshData.For(kind, low: true);
            _full[(int)kind] = Upload(full);
            _low[(int)kind] = Upload(low);
            _fullTriangles[(int)kind] = full.TriangleCount;
            _lowTriangles[(int)kind] = low.TriangleCount;
        }
        var blob = MeshData.Blob();
        Blob = Upload(blob);
        BlobTriangles = blob.TriangleCount;
    }

    /// <summary>The particle shape.</summary>
    public Mesh Blob { get; }

    public int BlobTriangles { get; }

    public Mesh Get(MeshKind kind, bool low) => low ? _low[(int)kind] : _full[(int)kind];

    public int Triangles(MeshKind kind, bool low) => low ? _lowTriangles[(int)kind] : _fullTriangles[(int)kind];

    public void Dispose()
    {
        foreach (var mesh in _full)
            Rl.UnloadMesh(mesh);
        foreach (var mesh in _low)
            Rl.UnloadMesh(mesh);
        Rl.UnloadMesh(Blob);
    }

    /// <summary>
    /// Copies the shape into memory allocated by the library, then sends it to the card. Every
    /// position needs a normal at the same index. Indices are 16-bit, so a shape can address at
    /// most 65,536 vertices.
    /// </summary>
    private static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Count, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<System.Numerics.Vector3>();
        var normals = mesh.NormalsAs<System.Numerics.Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.Positions.Count; i++)
        {
            vertices[i] = data.Positions[i];
            normals[i] = data.Normals[i];
        }
        for (int i = 0; i < data.Indices.Count; i++)
            indices[i] = data.Indices[i];
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }
}
