using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Rendering;

/// <summary>
/// What the world shows: its enabled cameras and renderers, the main camera, and which renderers the cameras
/// see. The window host draws <see cref="Renderers"/> through <see cref="MainCamera"/>.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Renderer> _renderers = [];
    private readonly List<Renderer> _solo = [];
    private GroupSlot[] _groups = new GroupSlot[16];
    private int _groupCount;

    // What the reads ahead of the visibility test found, kept only so that they are made.
    private int _readAhead;
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _hiddenWhileSeen = [];
    private readonly List<(Renderer Renderer, bool Visible)> _changes = [];
    private Frustum[] _frusta = new Frustum[2];
    private Frustum[] _lastFrusta = new Frustum[2];
    private int _lastCameraCount = -1;
    private int _known;
    private int _knownGroups;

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
        // Tested on its own until it finds its group, at its first test.
        renderer.TestIndex = _solo.Count;
        _solo.Add(renderer);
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
        _solo.EnsureCapacity(_known);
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
        if (renderer.InGroup)
            renderer.Group!.RemoveMember(renderer);
        else
            RemoveSolo(renderer);
        if (renderer.IsVisible)
            _hiddenWhileSeen.Add(renderer);
    }

    internal void Register(VisibilityGroup group)
    {
        if (group.RegistryIndex >= 0)
            return;
        if (!group.Counted)
        {
            // Room for every group ever enabled, as for renderers (pooled figures are enabled once when made).
            group.Counted = true;
            if (++_knownGroups > _groups.Length)
                Array.Resize(ref _groups, Math.Max(_knownGroups, _groups.Length * 2));
        }
        group.RegistryIndex = _groupCount;
        _groups[_groupCount++] = new GroupSlot
        {
            Group = group,
            Transform = group.Transform,
            LocalCenter = group.LocalCenter,
            LocalExtents = group.LocalExtents,
        };
    }

    /// <summary>A group that stops answering hands its renderers back to be tested on their own.</summary>
    internal void Unregister(VisibilityGroup group)
    {
        int index = group.RegistryIndex;
        if (index < 0)
            return;
        _groups[index] = _groups[--_groupCount];
        _groups[index].Group.RegistryIndex = index;
        _groups[_groupCount] = default;
        group.RegistryIndex = -1;
        var members = group.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var member = members[i];
            member.InGroup = false;
            member.HasAnswer = false;
            member.TestIndex = _solo.Count;
            _solo.Add(member);
        }
        members.Clear();
    }

    /// <summary>A registered group's box changed: its answer is found afresh from the new box.</summary>
    internal void BoxChanged(VisibilityGroup group)
    {
        ref var slot = ref _groups[group.RegistryIndex];
        slot.LocalCenter = group.LocalCenter;
        slot.LocalExtents = group.LocalExtents;
        slot.BoundsStale = true;
        slot.ReachFound = false;
    }

    private void RemoveSolo(Renderer renderer)
    {
        int index = renderer.TestIndex;
        var last = _solo[^1];
        _solo[index] = last;
        last.TestIndex = index;
        _solo.RemoveAt(_solo.Count - 1);
        renderer.TestIndex = -1;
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
    /// A renderer that has not moved (nor changed its box) under cameras that have not moved keeps its answer;
    /// a renderer in a <see cref="VisibilityGroup"/> takes the group's answer, and is visited only when that changes.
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

        for (int i = 0; i < _solo.Count;)
        {
            var renderer = _solo[i];
            if (!renderer.GroupFound)
            {
                renderer.Group = renderer.Object.GetComponentInParent<VisibilityGroup>();
                renderer.GroupFound = true;
            }
            var group = renderer.Group;
            if (group != null && group.RegistryIndex >= 0)
            {
                // The group answers for it from now on (the one moved into this slot is tested next).
                RemoveSolo(renderer);
                group.AddMember(renderer);
                _groups[group.RegistryIndex].MembersJoined = true;
                continue;
            }
            bool seen;
            // The bounds stand while neither the placement nor the box changed (a version goes up as soon as
            // the transform goes stale), so a still renderer under a moving camera keeps them.
            bool boundsStand = renderer.HasAnswer && renderer.Transform.Version == renderer.AnswerTransformVersion
                && renderer.BoundsVersion == renderer.AnswerBoundsVersion && renderer.BoundsFollowPlacement;
            if (camerasStill && boundsStand)
            {
                seen = renderer.LastSeen;
            }
            else
            {
                var bounds = boundsStand ? renderer.AnswerBounds : renderer.WorldBounds;
                seen = false;
                for (int c = 0; c < cameraCount && !seen; c++)
                    seen = _frusta[c].Intersects(bounds);
                // Working out the bounds read the placement, so the transform is clean and its version current.
                renderer.LastSeen = seen;
                renderer.HasAnswer = true;
                renderer.AnswerBounds = bounds;
                renderer.AnswerTransformVersion = renderer.Transform.Version;
                renderer.AnswerBoundsVersion = renderer.BoundsVersion;
            }
            if (seen != renderer.IsVisible)
                _changes.Add((renderer, seen));
            i++;
        }

        // The groups' answers are kept in one flat list, so a frame reads each figure's transform and little else.
        int ahead = 0;
        for (int g = 0; g < _groupCount; g++)
        {
            ref var slot = ref _groups[g];
            // The figures' transforms lie scattered in memory: the next one is asked for while this one is tested.
            if (g + 1 < _groupCount)
                ahead += _groups[g + 1].Transform.ReadAhead();
            bool before = slot.Seen && slot.HasAnswer;
            bool seen = GroupSeen(ref slot, camerasStill, cameraCount);
            // Its renderers are visited only when its answer changes or one of them joined.
            if (seen == before && !slot.MembersJoined)
                continue;
            slot.MembersJoined = false;
            var members = slot.Group.Members;
            for (int m = 0; m < members.Count; m++)
            {
                if (members[m].IsVisible != seen)
                    _changes.Add((members[m], seen));
            }
        }

        _readAhead = ahead;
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

    /// <summary>The group's answer of this test (its box is tested as a renderer's would be).</summary>
    private bool GroupSeen(ref GroupSlot slot, bool camerasStill, int cameraCount)
    {
        var transform = slot.Transform;
        // Reading the placement below leaves the transform clean, so this version is the one it answers for.
        int version = transform.Version;
        bool boundsStand = slot.HasAnswer && !slot.BoundsStale && version == slot.AnswerTransformVersion;
        if (camerasStill && boundsStand)
            return slot.Seen;
        // The box is tested where it is kept: made in a local and copied in whole, it was read back before its
        // parts had been written.
        if (!boundsStand)
            slot.Bounds = GroupBounds(ref slot, transform);
        bool seen = false;
        for (int c = 0; c < cameraCount && !seen; c++)
            seen = _frusta[c].Intersects(slot.Bounds);
        slot.Seen = seen;
        slot.HasAnswer = true;
        slot.BoundsStale = false;
        slot.AnswerTransformVersion = version;
        return seen;
    }

    /// <summary>
    /// <see cref="VisibilityGroup.BoundsOf(Transform, Vector3, Vector3)"/>, with the box's reach kept while the scale it came from stands:
    /// a figure moves and turns every frame, but its scale hardly ever changes.
    /// </summary>
    private static Bounds GroupBounds(ref GroupSlot slot, Transform transform)
    {
        // One look up the chain for all three parts of the placement.
        transform.ReadPlacement(out var position, out var rotation, out var scale);
        if (!slot.ReachFound || scale != slot.ReachScale)
        {
            slot.Reach = VisibilityGroup.ReachOf(scale, slot.LocalExtents);
            slot.ReachScale = scale;
            slot.ReachFound = true;
        }
        return VisibilityGroup.BoundsOf(position, rotation, scale, slot.LocalCenter, slot.Reach);
    }

    /// <summary>A registered group, its box, and its last answer with what it was found from.</summary>
    private struct GroupSlot
    {
        public VisibilityGroup Group;
        public Transform Transform;
        public Vector3 LocalCenter;
        public Vector3 LocalExtents;
        public Bounds Bounds;
        public int AnswerTransformVersion;

        /// <summary>The box's reach (the radius of its sphere) and the world scale it was found for.</summary>
        public float Reach;
        public Vector3 ReachScale;
        public bool ReachFound;
        public bool HasAnswer;
        public bool BoundsStale;
        public bool Seen;

        /// <summary>Set when a renderer joined since the last test, which then tells it the answer.</summary>
        public bool MembersJoined;
    }
}
