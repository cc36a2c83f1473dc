using Throng.Engine.Scenes;

namespace Throng.Engine.Rendering;

/// <summary>
/// What the world shows: its enabled cameras and renderers, the main camera, and which renderers the cameras
/// see. The window host draws <see cref="Renderers"/> through <see cref="MainCamera"/>.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Renderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _hiddenWhileSeen = [];
    private readonly List<(Renderer Renderer, bool Visible)> _changes = [];
    private Frustum[] _frusta = new Frustum[2];
    private Frustum[] _lastFrusta = new Frustum[2];
    private int _lastCameraCount = -1;
    private int _known;

    internal RenderWorld(World world)
    {
        World = world;
    }

    internal World World { get; }

    /// <summary>Enabled renderers on active objects, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The first enabled camera marked <see cref="Camera.IsMain"/>, else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
            {
                if (camera.IsMain)
                    return camera;
            }
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Register(Renderer renderer)
    {
        if (renderer.RegistryIndex >= 0)
            return;
        if (!renderer.Counted)
            Count(renderer);
        renderer.RegistryIndex = _renderers.Count;
        _renderers.Add(renderer);
    }

    /// <summary>
    /// Makes the lists room for every renderer that was ever enabled, when it is first enabled: a pooled
    /// object is enabled once when it is made (at level load), so taking it out of its pool in play, or a
    /// frame in which many renderers change at once, finds the room there.
    /// </summary>
    private void Count(Renderer renderer)
    {
        renderer.Counted = true;
        _known++;
        _renderers.EnsureCapacity(_known);
        _hiddenWhileSeen.EnsureCapacity(_known);
        _changes.EnsureCapacity(_known);
    }

    internal void Unregister(Renderer renderer)
    {
        int index = renderer.RegistryIndex;
        if (index < 0)
            return;
        var last = _renderers[^1];
        _renderers[index] = last;
        last.RegistryIndex = index;
        _renderers.RemoveAt(_renderers.Count - 1);
        renderer.RegistryIndex = -1;
        if (renderer.IsVisible)
            _hiddenWhileSeen.Add(renderer);
    }

    internal void Register(Camera camera)
    {
        if (camera.RegistryIndex >= 0)
            return;
        camera.RegistryIndex = _cameras.Count;
        _cameras.Add(camera);
    }

    internal void Unregister(Camera camera)
    {
        int index = camera.RegistryIndex;
        if (index < 0)
            return;
        // Cameras keep their order: the first enabled one is the main one.
        _cameras.RemoveAt(index);
        for (int i = index; i < _cameras.Count; i++)
            _cameras[i].RegistryIndex = i;
        camera.RegistryIndex = -1;
    }

    /// <summary>
    /// Tests every renderer against every enabled camera and sends the notices of those whose visibility
    /// changed. All answers are found before any notice is sent, so listeners may switch renderers on and off.
    /// A renderer that has not moved (nor changed its box) under cameras that have not moved keeps its answer.
    /// </summary>
    internal void UpdateVisibility()
    {
        int cameraCount = _cameras.Count;
        if (_frusta.Length < cameraCount)
        {
            _frusta = new Frustum[cameraCount * 2];
            _lastFrusta = new Frustum[cameraCount * 2];
        }
        bool camerasStill = cameraCount == _lastCameraCount;
        for (int c = 0; c < cameraCount; c++)
        {
            _frusta[c] = _cameras[c].Frustum;
            camerasStill &= _frusta[c].SameAs(_lastFrusta[c]);
            _lastFrusta[c] = _frusta[c];
        }
        _lastCameraCount = cameraCount;

        _changes.Clear();
        foreach (var renderer in _hiddenWhileSeen)
        {
            if (renderer.IsDestroyed)
                renderer.IsVisible = false;
            else if (renderer.RegistryIndex < 0 && renderer.IsVisible)
                _changes.Add((renderer, false));
        }
        _hiddenWhileSeen.Clear();

        for (int i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            var transform = renderer.Transform;
            bool seen;
            if (camerasStill && renderer.HasAnswer && transform.Version == renderer.AnswerTransformVersion
                && renderer.BoundsVersion == renderer.AnswerBoundsVersion && renderer.BoundsFollowPlacement)
            {
                seen = renderer.LastSeen;
            }
            else
            {
                var bounds = renderer.WorldBounds;
                seen = false;
                for (int c = 0; c < cameraCount && !seen; c++)
                    seen = _frusta[c].Intersects(bounds);
                // Working out the bounds read the placement, so the transform is clean and its version current.
                renderer.LastSeen = seen;
                renderer.HasAnswer = true;
                renderer.AnswerTransformVersion = transform.Version;
                renderer.AnswerBoundsVersion = renderer.BoundsVersion;
            }
            if (seen != renderer.IsVisible)
                _changes.Add((renderer, seen));
        }

        for (int i = 0; i < _changes.Count; i++)
        {
            var (renderer, visible) = _changes[i];
            // A listener may have switched this renderer off or destroyed it since the answers were found.
            if (renderer.IsVisible == visible || (visible && renderer.IsBeingDestroyed))
                continue;
            if (visible && renderer.RegistryIndex < 0)
                continue;
            renderer.ChangeVisibility(visible);
        }
        _changes.Clear();
    }
}
