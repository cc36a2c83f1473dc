/*
 * Builds simple shapes as vertex and index lists, to be read through the public properties. Each
 * factory starts an empty mesh and fills it from a few builders: Lathe turns a profile round the Y
 * axis, Cap adds a flat fan, and Quad and Triangle add single faces. They all finish in
 * AddTriangle, which settles the winding from the vertex normals, so builders may pass corners in
 * either direction but must add vertices with outward normals first. Vertices are shared only
 * where shading should be smooth; hard edges repeat positions with different normals.
 */
using System.Numerics;
using Throng.Engine.Rendering;

namespace Throng.Engine.Raylib;

/// <summary>
/// A low-poly shape built on the CPU: positions, normals and 16-bit triangle indices. Triangles are wound so
/// that their front (the side the normals point out of) turns anticlockwise on screen under the engine's
/// left-handed view, which is the front OpenGL keeps when it culls back faces.
/// </summary>
public sealed class MeshData
{
    /// <summary>
    /// Runs parallel to the normals: entry i of both lists describes vertex i, so the two must grow
    /// together.
    /// </summary>
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    /// <summary>
    /// Three entries per triangle, pointing into the two lists above.
    /// </summary>
    private readonly List<ushort> _indices = [];

    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<Vector3> Normals => _normals;
    public IReadOnlyList<ushort> Indices => _indices;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>The shape of a mesh kind at the detail the crowd can afford.</summary>
    public static MeshData For(MeshKind kind, bool low = false) => kind switch
    {
        MeshKind.Capsule => Capsule(low ? 6 : 10, low ? 1 : 2),
        MeshKind.Sphere => Sphere(low ? 8 : 12, low ? 4 : 6),
        MeshKind.Box => Box(),
        MeshKind.Cylinder => Cylinder(low ? 8 : 14),
        MeshKind.Cone => Cone(low ? 8 : 14),
        MeshKind.Disc => Disc(low ? 12 : 24),
        MeshKind.Plane => Plane(),
        _ => Box(),
    };

    /// <summary>Diameter 1, height 2, a cylinder between two half-spheres.</summary>
    public static MeshData Capsule(int segments, int capRings)
    {
        // The outline runs from the bottom pole to the top one, as Lathe joins each entry to the
        // next.
        var profile = new List<(float Radius, float Y, Vector2 Normal)>();
        for (int i = 0; i <= capRings; i++)
        {
            // Stops one step short of the equator, which is added below. With two cap rings the
            // angles are -90, -60 and -30 degrees; at -60 the radius is 0.25 and y about -0.933.
            float angle = -MathF.PI * 0.5f + MathF.PI * 0.5f * i / (capRings + 1f);
            if (i == 0)
                angle = -MathF.PI * 0.5f;
            profile.Add((0.5f * MathF.Cos(angle), -0.5f + 0.5f * MathF.Sin(angle), new Vector2(MathF.Cos(angle), MathF.Sin(angle))));
        }
        // The two ends of the straight wall double as the equators of the half-spheres. Their
        // horizontal normals fit both, so no crease shows.
        profile.Add((0.5f, -0.5f, Vector2.UnitX));
        profile.Add((0.5f, 0.5f, Vector2.UnitX));
        // Counts down so the outline keeps rising: 30, 60, then 90 degrees for two cap rings.
        for (int i = capRings; i >= 0; i--)
        {
            float angle = MathF.PI * 0.5f - MathF.PI * 0.5f * i / (capRings + 1f);
            if (i == 0)
                angle = MathF.PI * 0.5f;
            profile.Add((0.5f * MathF.Cos(angle), 0.5f + 0.5f * MathF.Sin(angle), new Vector2(MathF.Cos(angle), MathF.Sin(angle))));
        }
        var mesh = new MeshData();
        mesh.Lathe(profile, segments);
        return mesh;
    }

    /// <summary>Diameter 1.</summary>
    public static MeshData Sphere(int segments, int rings)
    {
        var profile = new List<(float Radius, float Y, Vector2 Normal)>();
        for (int i = 0; i <= rings; i++)
        {
            // Goes from pole to pole in rings + 1 rows; six rings give steps of 30 degrees. The
            // ring count must be above zero, since it is the divisor.
            float angle = -MathF.PI * 0.5f + MathF.PI * i / rings;
            var normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            profile.Add((0.5f * normal.X, 0.5f * normal.Y, normal));
        }
        var mesh = new MeshData();
        mesh.Lathe(profile, segments);
        return mesh;
    }

    /// <summary>Diameter 1, height 1, with flat caps.</summary>
    public static MeshData Cylinder(int segments)
    {
        var mesh = new MeshData();
        // Only the wall, with horizontal normals. The caps bring their own rim vertices with
        // vertical normals, which keeps the edges sharp.
        mesh.Lathe([(0.5f, -0.5f, Vector2.UnitX), (0.5f, 0.5f, Vector2.UnitX)], segments);
        mesh.Cap(0.5f, 0.5f, segments, up: true);
        mesh.Cap(-0.5f, 0.5f, segments, up: false);
        return mesh;
    }

    /// <summary>Base diameter 1 at y = -0.5, tip at 0.5.</summary>
    public static MeshData Cone(int segments)
    {
        // Perpendicular to the side, which runs from (0.5, -0.5) to (0, 0.5): (-0.5, 1) · (1, 0.5)
        // = 0.
        var slope = Vector2.Normalize(new Vector2(1f, 0.5f));
        var mesh = new MeshData();
        mesh.Lathe([(0.5f, -0.5f, slope), (0f, 0.5f, slope)], segments);
        mesh.Cap(-0.5f, 0.5f, segments, up: false);
        return mesh;
    }

    /// <summary>A flat disc of diameter 1 in the XZ plane facing +Y.</summary>
    public static MeshData Disc(int segments)
    {
        var mesh = new MeshData();
        mesh.Cap(0f, 0.5f, segments, up: true);
        return mesh;
    }

    /// <summary>A flat 1 × 1 square in the XZ plane facing +Y.</summary>
    public static MeshData Plane()
    {
        var mesh = new MeshData();
        mesh.Quad(new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f), Vector3.UnitY);
        return mesh;
    }

    /// <summary>1 × 1 × 1 with flat faces.</summary>
    public static MeshData Box()
    {
        var mesh = new MeshData();
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // The other two axes, halved, span the face. For axis 0 and sign 1 the normal is
                // +X and the corners are (0.5, ±0.5, ±0.5). Four vertices per face make 24 in all,
                // with 12 triangles.
                var normal = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * 0.5f;
                var v = Axis((axis + 2) % 3) * 0.5f;
                var c = normal * 0.5f;
                mesh.Quad(c - u - v, c + u - v, c + u + v, c - u + v, normal);
            }
        }
        return mesh;
    }

    /// <summary>A small round blob for particles: an octahedron of diameter 1.</summary>
    public static MeshData Blob()
    {
        var mesh = new MeshData();
        Span<Vector3> ring = [Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ];
        foreach (var tip in new[] { Vector3.UnitY, -Vector3.UnitY })
        {
            for (int i = 0; i < 4; i++)
            {
                var a = ring[i] * 0.5f;
                var b = ring[(i + 1) % 4] * 0.5f;
                var t = tip * 0.5f;
                // For these octahedron faces the sum of the corners points straight out, so it
                // serves as the face normal. Vertices are not shared, which keeps the facets flat.
                var normal = Vector3.Normalize(a + b + t);
                mesh.Triangle(a, b, t, normal, normal, normal);
            }
        }
        return mesh;
    }

    private static Vector3 Axis(int index) => index switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    private void Lathe(List<(float Radius, float Y, Vector2 Normal)> profile, int segments)
    {
        // Vertices are appended, so indices are offset by what the mesh already holds.
        int start = _positions.Count;
        for (int p = 0; p < profile.Count; p++)
        {
            var (radius, y, normal) = profile[p];
            // The last column repeats the first at a full turn, so ten segments make eleven
            // vertices per row and the index arithmetic below needs no wrap-around.
            for (int s = 0; s <= segments; s++)
            {
                float angle = MathF.PI * 2f * s / segments;
                var around = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                _positions.Add(around * radius + new Vector3(0f, y, 0f));
                _normals.Add(Vector3.Normalize(around * normal.X + new Vector3(0f, normal.Y, 0f)));
            }
        }
        int stride = segments + 1;
        for (int p = 0; p + 1 < profile.Count; p++)
        {
            for (int s = 0; s < segments; s++)
            {
                // One cell of the grid: a and b lie on the lower row, c and d above them. With ten
                // segments the stride is 11, so row 1, column 2 gives 13, 14, 24 and 25.
                int a = start + p * stride + s;
                int b = a + 1;
                int c = a + stride;
                int d = c + 1;
                // Skip the slivers that meet at a pole.
                if (profile[p].Radius > 1e-5f)
                    AddTriangle(a, b, d);
                // A row with no radius collapses to a point, so the triangle with its edge on that
                // row has no area. The small threshold also catches the rounding error of a cosine
                // at 90 degrees.
                if (profile[p + 1].Radius > 1e-5f)
                    AddTriangle(a, d, c);
            }
        }
    }

    /// <summary>
    /// The up flag sets only the normal; AddTriangle then reverses the fan where the cap faces
    /// down.
    /// </summary>
    private void Cap(float y, float radius, int segments, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        int center = AddVertex(new Vector3(0f, y, 0f), normal);
        int first = _positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float angle = MathF.PI * 2f * s / segments;
            AddVertex(new Vector3(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius), normal);
        }
        for (int s = 0; s < segments; s++)
            AddTriangle(center, first + s, first + s + 1);
    }

    /// <summary>
    /// Corners must follow one another round the edge, in either direction, since the split runs
    /// along the diagonal from a to c.
    /// </summary>
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int ia = AddVertex(a, normal);
        int ib = AddVertex(b, normal);
        int ic = AddVertex(c, normal);
        int id = AddVertex(d, normal);
        AddTriangle(ia, ib, ic);
        AddTriangle(ia, ic, id);
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        int ia = AddVertex(a, na);
        int ib = AddVertex(b, nb);
        int ic = AddVertex(c, nc);
        AddTriangle(ia, ib, ic);
    }

    private int AddVertex(Vector3 position, Vector3 normal)
    {
        // The check comes before the add, so the highest index handed out is 65,534, which fits a
        // ushort.
        if (_positions.Count >= ushort.MaxValue)
            throw new InvalidOperationException("A mesh holds at most 65,535 vertices (16-bit indices).");
        _positions.Add(position);
        _normals.Add(normal);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle, turned so that its face cross product points against its normals.</summary>
    private void AddTriangle(int a, int b, int c)
    {
        var pa = _positions[a];
        // For the first triangle of Plane the edges (1, 0, 0) and (1, 0, 1) give a cross product
        // of (0, -1, 0), against the +Y normals, so the order stands. A positive dot product swaps
        // b and c; zero leaves them alone.
        var cross = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        var normal = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(cross, normal) > 0f)
            (b, c) = (c, b);
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }
}
