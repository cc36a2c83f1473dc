/*
 * Turns a world's drawables into draw calls for one frame. Draw paints the background, derives the
 * camera matrices and the culling planes, sorts the visible meshes into buckets by shape, detail
 * and style, and then draws opaque buckets, shadows, decals, transparent buckets and particles in
 * that order. Meshes, shadows and particles share one path: they become instance matrices in a
 * bucket, which DrawMatrices submits. InView relies on the planes of the current frame, so
 * ExtractPlanes has to run before anything is collected. An open window is needed from
 * construction to Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Throng.Engine.Interface;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;
using Camera = Throng.Engine.Rendering.Camera;
using Material = Raylib_cs.Material;
using Transform = Throng.Engine.Scenes.Transform;

namespace Throng.Engine.Raylib;

/// <summary>
/// Draws a world's scene through its main camera: the sky, the meshes (all copies of one shape in one
/// instanced call, or one call each), the decals and the particles.
/// </summary>
/// <remarks>
/// The engine's view and projection are left-handed with depth from 0 to 1. They are handed to OpenGL as
/// they are, only the depth remapped to -1..1, so a world point lands on exactly the pixel that
/// <see cref="Camera.WorldToScreenPoint"/> gives; meshes are wound for that view.
/// </remarks>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Shapes whose radius covers fewer pixels than this are drawn in low detail.</summary>
    private const float LowDetailPixels = 10f;

    /// <summary>
    /// Three yes-or-no styles give eight combinations: bit 0 is transparent, bit 1 unlit and bit 2
    /// checkered. CollectMeshes composes the index and DrawBuckets takes it apart, so both must
    /// change together with this number.
    /// </summary>
    private const int BucketsPerMesh = 8;

    /// <summary>Blob shadows lie this far above the surface under their object, clear of it in depth.</summary>
    private const float ShadowLift = 0.1f;

    /// <summary>
    /// With row vectors this makes z' = 2z - w and leaves x, y and w alone. After the divide by w,
    /// depth 0 becomes -1, 0.5 becomes 0 and 1 stays 1.
    /// </summary>
    private static readonly Matrix4x4 OpenGlDepth = new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 2f, 0f,
        0f, 0f, -1f, 1f);

    /// <summary>
    /// Field initializers run before the constructor's body, so meshes and shaders are already on
    /// the card when the materials below take their shaders.
    /// </summary>
    private readonly MeshLibrary _meshes = new();
    private readonly SceneShaders _shaders = new();
    private readonly Material _instancedMaterial;
    private readonly Material _singleMaterial;
    private readonly Bucket[] _buckets;
    private readonly Bucket _particles = new();
    private readonly Bucket _shadows = new();
    private readonly List<SpriteTriangle> _decalTriangles = [];
    /// <summary>
    /// Left, right, bottom, top, near and far, in world space with normals pointing into the view.
    /// </summary>
    private readonly Vector4[] _planes = new Vector4[6];
    private Camera? _camera;
    private int _drawCalls;
    private int _instances;
    private int _triangles;

    public SceneRenderer()
    {
        _instancedMaterial = Rl.LoadMaterialDefault();
        _instancedMaterial.Shader = _shaders.Instanced;
        _singleMaterial = Rl.LoadMaterialDefault();
        _singleMaterial.Shader = _shaders.Single;
        // Two detail levels for each kind, and eight styles for each of those. The buckets are
        // made once and only emptied between frames, so their arrays keep the size they have grown
        // to.
        _buckets = new Bucket[MeshKinds.All.Length * 2 * BucketsPerMesh];
        for (int i = 0; i < _buckets.Length; i++)
            _buckets[i] = new Bucket();
    }

    public DrawStrategy Strategy { get; set; } = DrawStrategy.Instanced;

    /// <summary>The draw calls, instances and triangles of the last <see cref="Draw"/>.</summary>
    public DrawStats Stats => new(_drawCalls, _instances, _triangles);

    /// <summary>The view-projection of the last frame (row vectors, engine depth), for world labels.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>The main camera of the last frame, or null.</summary>
    public Camera? Camera => _camera;

    /// <summary>
    /// Without a main camera only the background is painted: the tallies read zero, and
    /// ViewProjection keeps its value from the last frame that had a camera.
    /// </summary>
    public void Draw(World world, int width, int height)
    {
        _drawCalls = 0;
        _instances = 0;
        _triangles = 0;
        var drawables = SceneDrawables.Of(world);
        var camera = world.Rendering.MainCamera;
        _camera = camera;
        DrawBackground(drawables.Sky, camera, width, height);
        if (camera == null)
            return;

        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        ViewProjection = viewProjection;
        ExtractPlanes(viewProjection);
        var cameraPosition = camera.Transform.Position;
        // Height in pixels of one world unit seen at distance 1. The field of view is the full
        // vertical angle in degrees, so dividing by 360 instead of 180 gives the half angle in
        // radians. At 1080 pixels and 60 degrees this is 1080 / (2 * 0.577), about 935.
        float pixelsPerUnitAtOne = height / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));

        // The camera given here is only a placeholder, because the next two calls replace both of
        // its matrices. The call is still needed: it flushes the queued background and turns on
        // depth testing.
        Rl.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
        // The library multiplies column vectors, so the row-vector matrix is transposed. It
        // already contains the view, which is why the model-view matrix is set to identity.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection * OpenGlDepth));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        SetLighting(drawables);

        // The order matters from here on. Opaque meshes write depth first; the later passes blend
        // over them and are tested against that depth without writing their own.
        CollectMeshes(drawables, cameraPosition, pixelsPerUnitAtOne);
        DrawBuckets(transparent: false);
        DrawShadows(drawables);
        DrawDecals(drawables);
        DrawBuckets(transparent: true);
        DrawParticles(drawables);

        Rl.EndMode3D();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shaders.Dispose();
    }

    private static void DrawBackground(Sky? sky, Camera? camera, int width, int height)
    {
        if (sky != null)
        {
            Rl.ClearBackground(ToColor(sky.HorizonColor));
            Rl.DrawRectangleGradientV(0, 0, width, height, ToColor(sky.TopColor), ToColor(sky.HorizonColor));
        }
        else
        {
            Rl.ClearBackground(ToColor(camera?.BackgroundColor ?? new Vector4(0.1f, 0.1f, 0.12f, 1f)));
        }
    }

    /// <summary>
    /// Packs the lights that shine into the first slots, in scene order, up to the shader's limit.
    /// A light with no intensity takes no slot, so it can't crowd out a later one. Without a sky a
    /// dim, slightly blue ambient is used.
    /// </summary>
    private void SetLighting(SceneDrawables drawables)
    {
        Span<Vector3> directions = stackalloc Vector3[SceneShaders.MaxLights];
        Span<Vector3> colors = stackalloc Vector3[SceneShaders.MaxLights];
        int count = 0;
        var lights = drawables.Lights;
        for (int i = 0; i < lights.Count && count < SceneShaders.MaxLights; i++)
        {
            var light = lights[i];
            if (light.Intensity <= 0f)
                continue;
            directions[count] = Vector3.Normalize(light.Direction);
            colors[count] = new Vector3(light.Color.X, light.Color.Y, light.Color.Z) * light.Intensity;
            count++;
        }
        var ambient = drawables.Sky?.AmbientColor ?? new Vector4(0.45f, 0.45f, 0.5f, 1f);
        _shaders.SetLighting(new Vector3(ambient.X, ambient.Y, ambient.Z), directions[..count], colors[..count]);
    }

    private void CollectMeshes(SceneDrawables drawables, Vector3 cameraPosition, float pixelsPerUnitAtOne)
    {
        foreach (var bucket in _buckets)
            bucket.Count = 0;
        var renderers = drawables.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var world = WorldMatrix(renderer.Transform);
            var extents = MeshKinds.Extents(renderer.Mesh);
            // The rows of the matrix are the object's axes in world space, so their lengths are
            // its scales. Taking the largest keeps the bounding sphere big enough under uneven
            // scaling: extents of (0.5, 0.5, 0.5) scaled by (1, 3, 1) give 0.866 * 3, about 2.6.
            float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            float radius = extents.Length() * scale;
            var center = world.Translation;
            if (!InView(center, radius))
                continue;
            // The floor keeps the division below finite when the camera sits at the object's
            // centre.
            float distance = MathF.Max(0.01f, Vector3.Distance(center, cameraPosition));
            // With 935 pixels per unit, a radius of 0.5 covers about 11.7 pixels at distance 40
            // and stays in full detail; at distance 50 it covers about 9.4 and drops to low.
            bool low = radius * pixelsPerUnitAtOne / distance < LowDetailPixels;
            var color = renderer.Color;
            var material = renderer.Material;
            bool unlit = material?.Unlit ?? false;
            bool transparent = color.W < 0.999f;
            bool checker = material is { CheckerSize: > 0f };
            // For example, kind 1 in low detail, unlit, opaque and without a checker lands in
            // bucket (1 * 2 + 1) * 8 + 2 = 26.
            var bucket = _buckets[(((int)renderer.Mesh * 2) + (low ? 1 : 0)) * BucketsPerMesh + (checker ? 4 : 0) + (unlit ? 2 : 0) + (transparent ? 1 : 0)];
            if (checker && bucket.Count == 0)
            {
                // One checker per bucket: the arena's ground is the only checkered surface.
                bucket.CheckerSize = material!.CheckerSize;
                bucket.CheckerShade = material.CheckerShade;
            }
            bucket.Add(InstanceMatrix(world, color));
        }
    }

    /// <summary>
    /// Draws either the opaque or the transparent half of the buckets. Depth writes are off for the
    /// transparent half, so one see-through surface doesn't cut out another drawn after it.
    /// </summary>
    private unsafe void DrawBuckets(bool transparent)
    {
        if (transparent)
            Rlgl.DisableDepthMask();
        for (int i = 0; i < _buckets.Length; i++)
        {
            bool bucketTransparent = (i & 1) != 0;
            if (bucketTransparent != transparent)
                continue;
            var bucket = _buckets[i];
            if (bucket.Count == 0)
                continue;
            // Reverses the index from CollectMeshes: 26 / 8 is mesh slot 3, which is kind 1 in low
            // detail, and the remainder 2 is the unlit bit.
            int mesh = i / BucketsPerMesh;
            var kind = (MeshKind)(mesh / 2);
            bool low = (mesh & 1) != 0;
            bool unlit = (i & 2) != 0;
            bool checker = (i & 4) != 0;
            _shaders.SetUnlit(unlit);
            if (checker)
                _shaders.SetChecker(bucket.CheckerSize, bucket.CheckerShade);
            DrawMatrices(_meshes.Get(kind, low), bucket, _meshes.Triangles(kind, low));
            if (checker)
            {
                // Shader values persist between draws and buckets without a checker don't set
                // them, so they go back to zero here or the next bucket would inherit the pattern.
                Rlgl.DrawRenderBatchActive();
                _shaders.SetChecker(0f, 0f);
            }
        }
        if (transparent)
            Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Submits a bucket with the current strategy and adds it to the tallies. Instanced drawing
    /// costs one call for the whole bucket, the other path one call per copy.
    /// </summary>
    private unsafe void DrawMatrices(Mesh mesh, Bucket bucket, int triangles)
    {
        _instances += bucket.Count;
        _triangles += triangles * bucket.Count;
        if (Strategy == DrawStrategy.Instanced)
        {
            fixed (Matrix4x4* matrices = bucket.Matrices)
                Rl.DrawMeshInstanced(mesh, _instancedMaterial, matrices, bucket.Count);
            _drawCalls++;
            return;
        }
        for (int i = 0; i < bucket.Count; i++)
        {
            // This is a copy, so the bucket keeps its packed form. The colour moves from the
            // bottom row into the material, and the row gets back the 0, 0, 0, 1 that an ordinary
            // transform needs.
            var instance = bucket.Matrices[i];
            _singleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(new Vector4(instance.M41, instance.M42, instance.M43, instance.M44));
            instance.M41 = 0f;
            instance.M42 = 0f;
            instance.M43 = 0f;
            instance.M44 = 1f;
            Rl.DrawMesh(mesh, _singleMaterial, instance);
            _drawCalls++;
        }
    }

    /// <summary>
    /// Shadows use the object's position but not its rotation, so the discs stay level when the
    /// object tilts.
    /// </summary>
    private unsafe void DrawShadows(SceneDrawables drawables)
    {
        _shadows.Count = 0;
        var shadows = drawables.BlobShadows;
        for (int i = 0; i < shadows.Count; i++)
        {
            var shadow = shadows[i];
            var position = shadow.Transform.Position;
            float radius = shadow.Radius;
            if (radius <= 0f || shadow.Opacity <= 0f || !InView(position, radius))
                continue;
            // Two discs, the inner one inside the outer, darken towards the middle: a soft edge for four triangles more.
            float half = shadow.Opacity * 0.5f;
            // Each disc carries half the opacity. At 0.4 the rim gets 0.2, and the middle, where
            // both blend, gets 1 - 0.8 * 0.8 = 0.36.
            var color = new Vector4(0f, 0f, 0f, half);
            var at = Matrix4x4.CreateTranslation(position.X, position.Y + ShadowLift, position.Z);
            _shadows.Add(InstanceMatrix(Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f) * at, color));
            _shadows.Add(InstanceMatrix(Matrix4x4.CreateScale(radius * 1.3f, 1f, radius * 1.3f) * at, color));
        }
        if (_shadows.Count == 0)
            return;
        Rlgl.DisableDepthMask();
        // The unlit flag is left on afterwards; that does no harm to later meshes because
        // DrawBuckets sets it for each bucket it draws.
        _shaders.SetUnlit(true);
        // Shadows are drawn instanced whatever the chosen strategy, which is put back right after
        // the call.
        var strategy = Strategy;
        Strategy = DrawStrategy.Instanced;
        DrawMatrices(_meshes.Get(MeshKind.Disc, low: true), _shadows, _meshes.Triangles(MeshKind.Disc, low: true));
        Strategy = strategy;
        Rlgl.EnableDepthMask();
    }

    private void DrawDecals(SceneDrawables drawables)
    {
        var decals = drawables.Decals;
        if (decals.Count == 0)
            return;
        // Queued triangles are drawn with the state in force when the batch is flushed, not when
        // they were queued. Hence one flush before the state changes and another before it is
        // restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < decals.Count; i++)
        {
            var decal = decals[i];
            var world = WorldMatrix(decal.Transform);
            // The culling sphere reaches from the centre to a corner, with a small margin: a decal
            // of 3 by 4 at scale 1 has a diagonal of 5, so the radius is 2.5 + 0.1.
            if (!InView(world.Translation, decal.Size.Length() * 0.5f * new Vector3(world.M11, world.M12, world.M13).Length() + 0.1f))
                continue;
            _decalTriangles.Clear();
            var size = decal.Size;
            // The rectangle is centred on the origin, so the decal sits around its transform's
            // position. DecalVertex then lays the sprite's x and y along the object's local x and
            // z.
            SpriteGeometry.Build(decal.Sprite, new Rect(-size * 0.5f, size), decal.Color, _decalTriangles);
            // Makes room for three vertices per triangle before Begin, flushing the batch if they
            // would not fit, so a decal isn't broken off midway.
            Rlgl.CheckRenderBatchLimit(_decalTriangles.Count * 3);
            Rlgl.Begin(DrawMode.Triangles);
            foreach (var triangle in _decalTriangles)
            {
                var color = ToColor(triangle.Color);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                DecalVertex(triangle.A, world);
                DecalVertex(triangle.B, world);
                DecalVertex(triangle.C, world);
            }
            Rlgl.End();
            _triangles += _decalTriangles.Count;
        }
        Rlgl.DrawRenderBatchActive();
        _drawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void DecalVertex(Vector2 local, Matrix4x4 world)
    {
        // Lifted a little off the ground so the decal wins over the surface it lies on.
        var point = Vector3.Transform(new Vector3(local.X, 0.02f, local.Y), world);
        Rlgl.Vertex3f(point.X, point.Y, point.Z);
    }

    /// <summary>
    /// Gathers the visible particles of all emitters into one bucket, so the whole lot costs a
    /// single instanced call. Nearly transparent ones are skipped before the view test.
    /// </summary>
    private unsafe void DrawParticles(SceneDrawables drawables)
    {
        _particles.Count = 0;
        var emitters = drawables.ParticleEmitters;
        for (int i = 0; i < emitters.Count; i++)
        {
            var particles = emitters[i].Particles;
            for (int p = 0; p < particles.Length; p++)
            {
                ref readonly var particle = ref particles[p];
                if (particle.Color.W <= 0.003f || !InView(particle.Position, particle.Size))
                    continue;
                var world = Matrix4x4.CreateScale(particle.Size) * Matrix4x4.CreateTranslation(particle.Position);
                _particles.Add(InstanceMatrix(world, particle.Color));
            }
        }
        if (_particles.Count == 0)
            return;
        Rlgl.DisableDepthMask();
        _shaders.SetUnlit(true);
        var strategy = Strategy;
        Strategy = DrawStrategy.Instanced;
        DrawMatrices(_meshes.Blob, _particles, _meshes.BlobTriangles);
        Strategy = strategy;
        Rlgl.EnableDepthMask();
    }

    /// <summary>The object's world matrix (row vectors), built exactly as its transform places points.</summary>
    internal static Matrix4x4 WorldMatrix(Transform transform)
    {
        // With row vectors the leftmost factor acts first: scale, then rotation, then translation,
        // and after that the parent's matrix, up to the root. Changing the order would make a
        // child's offset ignore its parent's scale and rotation.
        var local = Matrix4x4.CreateScale(transform.LocalScale) * Matrix4x4.CreateFromQuaternion(transform.LocalRotation) *
                    Matrix4x4.CreateTranslation(transform.LocalPosition);
        return transform.Parent == null ? local : local * WorldMatrix(transform.Parent);
    }

    /// <summary>The matrix handed to the instanced shader: transposed for the library, colour in the bottom row.</summary>
    private static Matrix4x4 InstanceMatrix(Matrix4x4 world, Vector4 color)
    {
        // Transposing moves the translation into the last column and leaves the bottom row at 0,
        // 0, 0, 1. That row says nothing about the placement, so it can carry the colour.
        var instance = Matrix4x4.Transpose(world);
        instance.M41 = color.X;
        instance.M42 = color.Y;
        instance.M43 = color.Z;
        instance.M44 = color.W;
        return instance;
    }

    /// <summary>
    /// Reads the view's six planes from the matrix. With row vectors each clip coordinate is the
    /// point's product with a column, so x &gt;= -w becomes c3 + c0 &gt;= 0. It expects the
    /// engine's depth from 0 to 1, where the near test z &gt;= 0 is c2 alone; the matrix remapped
    /// for OpenGL would give a wrong near plane.
    /// </summary>
    private void ExtractPlanes(Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c3 + c0;
        _planes[1] = c3 - c0;
        _planes[2] = c3 + c1;
        _planes[3] = c3 - c1;
        _planes[4] = c2;
        _planes[5] = c3 - c2;
        for (int i = 0; i < 6; i++)
        {
            // Scaling each normal to length 1 turns the plane test into a distance in world units,
            // which InView can compare with a radius.
            float length = new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
            if (length > 0f)
                _planes[i] /= length;
        }
    }

    /// <summary>
    /// Rejects a sphere only when it lies wholly behind one plane. One near a corner of the view
    /// may pass though it can't be seen, which costs a draw but never drops something visible.
    /// </summary>
    private bool InView(Vector3 center, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var plane = _planes[i];
            if (plane.X * center.X + plane.Y * center.Y + plane.Z * center.Z + plane.W < -radius)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Clamps after scaling, so bright colours saturate instead of wrapping round in the byte: 1.2
    /// becomes 306 and then 255, and a negative channel becomes 0.
    /// </summary>
    internal static Color ToColor(Vector4 color) => new(
        (byte)Math.Clamp(MathF.Round(color.X * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.Y * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.Z * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.W * 255f), 0f, 255f));

    /// <summary>Instance matrices of one shape and style, reused frame to frame.</summary>
    private sealed class Bucket
    {
        /// <summary>
        /// Only the first Count entries belong to the current frame; those after it are left over
        /// from earlier ones.
        /// </summary>
        public Matrix4x4[] Matrices = new Matrix4x4[64];
        public int Count;
        public float CheckerSize;
        public float CheckerShade;

        public void Add(Matrix4x4 matrix)
        {
            // Doubling keeps the copying rare, 64 to 128 to 256. The resize replaces the array, so
            // a pointer to it may be taken only once filling is done, as DrawMatrices does.
            if (Count == Matrices.Length)
                Array.Resize(ref Matrices, Matrices.Length * 2);
            Matrices[Count++] = matrix;
        }
    }
}
