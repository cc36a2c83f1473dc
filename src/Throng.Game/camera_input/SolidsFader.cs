using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>
/// Keeps the followed crowd in sight: every wall or obstacle that stands between the camera and the king (or
/// the edge of his crowd) fades to see-through, and comes back once nothing hides behind it.
/// </summary>
/// <remarks>
/// A fading solid gets a material of its own for as long as it is faded, so the rest of the wall keeps the
/// arena's shared material (and the renderer keeps batching it). The solids come from the level's map; the
/// test is a segment against each solid's box in its own space, so turned wall pieces are exact.
/// </remarks>
public sealed class SolidsFader : Component
{
    internal Camera _camera = null!;
    internal CameraContolller _rig = null!;

    /// <summary>Opacity of a solid that hides the crowd.</summary>
    internal float _fadedAlpha = 0.3f;

    /// <summary>Opacity gained or lost per second.</summary>
    internal float _fadeSpeed = 4f;

    /// <summary>How far around the king the crowd is looked for, in world units.</summary>
    internal float _crowdReach = 2f;

    /// <summary>Height above the king's feet that must stay in sight.</summary>
    internal float _sightHeight = 1f;

    /// <summary>A decoration closer than this to the camera along the ground fills the bottom of the screen, so it fades too.</summary>
    internal float _nearCamera;

    private readonly List<Faded> _faded = [];
    private readonly List<Faded> _rested = [];
    private readonly Vector3[] _targets = new Vector3[5];
    private Map? _prepared;

    /// <summary>The solids see-through (or on their way) now.</summary>
    public int FadedCount => _faded.Count;

    /// <summary>How opaque <paramref name="solid"/> is now (1 when not faded).</summary>
    public float OpacityOf(MeshRenderer solid)
    {
        foreach (var faded in _faded)
        {
            if (faded.Renderer == solid)
                return faded.Alpha;
        }
        return 1f;
    }

    protected override void LateUpdate()
    {
        var map = Map.Instance;
        if (map != null && map != _prepared)
        {
            // Every solid's see-through copy is made while the level loads, not at its first fade in play.
            _prepared = map;
            PrepareCopies(map.Solids);
            PrepareCopies(map.Props);
            // And room for all of them to fade at once.
            _faded.EnsureCapacity(_rested.Count);
        }
        var target = _rig._target;
        if (map == null || target == null || !SceneObject.Exists(target.Object) || !_camera.IsActiveAndEnabled)
        {
            Step(null, null);
            return;
        }
        var foot = target.Position + new Vector3(0f, _sightHeight, 0f);
        _targets[0] = foot;
        _targets[1] = foot + new Vector3(_crowdReach, 0f, 0f);
        _targets[2] = foot - new Vector3(_crowdReach, 0f, 0f);
        _targets[3] = foot + new Vector3(0f, 0f, _crowdReach);
        _targets[4] = foot - new Vector3(0f, 0f, _crowdReach);
        Step(_camera.Transform.Position, map.Solids, map.Props);
    }

    private void Step(Vector3? eye, IReadOnlyList<MeshRenderer>? solids, IReadOnlyList<MeshRenderer>? props = null)
    {
        if (eye is { } from && solids != null)
        {
            for (int i = 0; i < solids.Count; i++)
            {
                var solid = solids[i];
                if (solid.IsActiveAndEnabled && Hides(solid.Transform, from))
                    Fade(solid);
            }
            for (int i = 0; props != null && i < props.Count; i++)
            {
                var prop = props[i];
                if (prop.IsActiveAndEnabled && (NearCamera(prop.Transform.Position, from) || Hides(prop.Transform, from)))
                    Fade(prop);
            }
        }
        float step = _fadeSpeed * Time.DeltaTime;
        for (int i = _faded.Count - 1; i >= 0; i--)
        {
            var faded = _faded[i];
            bool hides = faded.Frame == Time.FrameCount;
            faded.Alpha = hides ? MathF.Max(_fadedAlpha, faded.Alpha - step) : MathF.Min(1f, faded.Alpha + step);
            if (faded.Alpha >= 1f)
            {
                faded.Renderer.Material = faded.Shared;
                _faded.RemoveAt(i);
                _rested.Add(faded);
                continue;
            }
            var shared = faded.Shared;
            faded.Own.Color = new Vector4(shared.Color.X, shared.Color.Y, shared.Color.Z, shared.Color.W * faded.Alpha);
        }
    }

    private void PrepareCopies(IReadOnlyList<MeshRenderer>? renderers)
    {
        for (int i = 0; renderers != null && i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Material != null)
                _rested.Add(new Faded(renderer, renderer.Material, renderer.Material.Clone()));
        }
    }

    private bool NearCamera(Vector3 position, Vector3 eye)
    {
        float dx = position.X - eye.X, dz = position.Z - eye.Z;
        return dx * dx + dz * dz < _nearCamera * _nearCamera;
    }

    private bool Hides(Transform solid, Vector3 eye)
    {
        var localEye = solid.InverseTransformPoint(eye);
        for (int i = 0; i < _targets.Length; i++)
        {
            if (SegmentHitsUnitBox(localEye, solid.InverseTransformPoint(_targets[i])))
                return true;
        }
        return false;
    }

    private void Fade(MeshRenderer solid)
    {
        foreach (var faded in _faded)
        {
            if (faded.Renderer == solid)
            {
                faded.Frame = Time.FrameCount;
                return;
            }
        }
        if (solid.Material == null)
            return;
        // A solid that faded before fades again with the copy it had: the camera swinging round allocates nothing.
        Faded? again = null;
        for (int i = 0; i < _rested.Count; i++)
        {
            if (_rested[i].Renderer == solid && _rested[i].Shared == solid.Material)
            {
                again = _rested[i];
                _rested[i] = _rested[^1];
                _rested.RemoveAt(_rested.Count - 1);
                break;
            }
        }
        var fading = again ?? new Faded(solid, solid.Material, solid.Material.Clone());
        fading.Alpha = 1f;
        fading.Frame = Time.FrameCount;
        _faded.Add(fading);
        solid.Material = fading.Own;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> crosses the box from
    /// -0.5 to 0.5 on every axis (a box mesh in its own space).</summary>
    internal static bool SegmentHitsUnitBox(Vector3 a, Vector3 b)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = a[axis], delta = d[axis];
            if (MathF.Abs(delta) < 1e-6f)
            {
                if (start < -0.5f || start > 0.5f)
                    return false;
                continue;
            }
            float t0 = (-0.5f - start) / delta, t1 = (0.5f - start) / delta;
            if (t0 > t1)
                (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave)
                return false;
        }
        return true;
    }

    private sealed class Faded(MeshRenderer renderer, Material shared, Material own)
    {
        public MeshRenderer Renderer { get; } = renderer;
        public Material Shared { get; } = shared;
        public Material Own { get; } = own;
        public float Alpha { get; set; } = 1f;
        public long Frame { get; set; }
    }
}
