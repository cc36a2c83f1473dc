/*
 * Checks the generated meshes for orientation, extents, triangle counts and watertightness, using
 * only the arrays MeshData.For returns. Shapes feeds each mesh kind, in full and low detail, to
 * the theory that walks the triangles and then the vertices. The two facts cover the capsule's
 * triangle budget and the closed solids, whose edges are tallied by position with the help of
 * Round and Order.
 */
using System.Numerics;
using Throng.Engine.Raylib;
using Throng.Engine.Rendering;

namespace Throng.Window.Tests;

public class MeshDataTests
{
    public static TheoryData<MeshKind, bool> Shapes()
    {
        var data = new TheoryData<MeshKind, bool>();
        foreach (var kind in MeshKinds.All)
        {
            data.Add(kind, false);
            data.Add(kind, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Faces_point_out_and_are_wound_for_the_left_handed_view(MeshKind kind, bool low)
    {
        var mesh = MeshData.For(kind, low);
        var extents = MeshKinds.Extents(kind);

        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
            var pa = mesh.Positions[a];
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            // The sign against the summed vertex normals gives the winding; a triangle with no
            // area has a zero cross product and fails the strict test too.
            var cross = Vector3.Cross(mesh.Positions[b] - pa, mesh.Positions[c] - pa);
            // Anticlockwise on screen under a left-handed view means the face's cross product points in.
            Assert.True(Vector3.Dot(cross, normal) < 0f, $"{kind} triangle {t} is wound the wrong way");
            var centroid = (pa + mesh.Positions[b] + mesh.Positions[c]) / 3f;
            // The outward test relies on a solid surrounding the origin. A flat shape lying
            // through the origin has centroids at right angles to its normal, so the dot product
            // would be 0.
            if (kind is not MeshKind.Disc and not MeshKind.Plane)
                Assert.True(Vector3.Dot(normal, centroid) > 0f, $"{kind} triangle {t} faces inwards");
        }
        Assert.All(mesh.Positions, p =>
        {
            Assert.InRange(MathF.Abs(p.X), 0f, extents.X + 1e-4f);
            Assert.InRange(MathF.Abs(p.Y), 0f, extents.Y + 1e-4f);
            Assert.InRange(MathF.Abs(p.Z), 0f, extents.Z + 1e-4f);
        });
    }

    [Fact]
    public void Crowd_figure_is_low_poly_and_its_far_version_lower()
    {
        int full = MeshData.For(MeshKind.Capsule).TriangleCount;
        int low = MeshData.For(MeshKind.Capsule, low: true).TriangleCount;

        Assert.InRange(full, 80, 160);
        // With 120 full triangles, for example, the low version may have at most 60.
        Assert.InRange(low, 20, full / 2);
    }

    [Fact]
    public void Closed_shapes_have_no_holes()
    {
        foreach (var kind in new[] { MeshKind.Capsule, MeshKind.Sphere, MeshKind.Box, MeshKind.Cylinder, MeshKind.Cone })
        {
            var mesh = MeshData.For(kind);
            // Every edge, by the places of its ends, is shared by exactly two triangles.
            var edges = new Dictionary<(Vector3, Vector3), int>();
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                for (int e = 0; e < 3; e++)
                {
                    var p = Round(mesh.Positions[mesh.Indices[t * 3 + e]]);
                    // The modulo closes the triangle: for e = 2 the edge runs from corner 2 back
                    // to corner 0.
                    var q = Round(mesh.Positions[mesh.Indices[t * 3 + (e + 1) % 3]]);
                    // Neighbouring triangles run along a shared edge in opposite directions, so
                    // the ends are sorted to make both count under one key.
                    var key = Order(p, q);
                    edges[key] = edges.GetValueOrDefault(key) + 1;
                }
            }
            Assert.All(edges, pair => Assert.True(pair.Value == 2, $"{kind}: edge {pair.Key} is used {pair.Value} times"));
        }
    }

    /// <summary>
    /// Vertices may be duplicated at one place with tiny float differences; rounding to four
    /// decimals lets them match as dictionary keys.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    private static (Vector3, Vector3) Order(Vector3 a, Vector3 b) =>
        (a.X, a.Y, a.Z).CompareTo((b.X, b.Y, b.Z)) <= 0 ? (a, b) : (b, a);
}
