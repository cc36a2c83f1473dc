using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Rendering;

/// <summary>
/// Something the camera can see. After LateUpdate the world tests each enabled renderer's
/// <see cref="WorldBounds"/> against every enabled camera; when the answer changes the renderer tells its
/// listeners (<see cref="OnBecameVisible"/> then <see cref="BecameVisible"/>, or the invisible pair) and only
/// then updates <see cref="IsVisible"/>, so that listeners still read the old value while they are told.
/// Concrete renderers (meshes, particles, decals, labels) say what is drawn.
/// </summary>
/// <remarks>
/// A renderer switched off (or on an object that is deactivated) while seen is no longer seen: it reports
/// becoming invisible at the next visibility test. A destroyed renderer reports nothing.
/// </remarks>
public abstract class Renderer : Component
{
    internal int RegistryIndex = -1;

    /// <summary>True once the render world has counted this renderer among those that exist.</summary>
    internal bool Counted;

    // The last visibility answer and what it was found from (see RenderWorld.UpdateVisibility).
    internal bool LastSeen;
    internal bool HasAnswer;
    internal int AnswerTransformVersion;
    internal int AnswerBoundsVersion;
    internal Bounds AnswerBounds;

    // The group that answers for this renderer, looked for at its first test after it was enabled; while
    // InGroup the renderer is on the group's list, else on the world's list of renderers tested on their own
    // (TestIndex is its place on either).
    internal VisibilityGroup? Group;
    internal bool GroupFound;
    internal bool InGroup;
    internal int TestIndex = -1;
    private int _boundsVersion;
    private Vector3 _localExtents = new(0.5f);
    private Vector3 _localCenter;
    private bool _isVisible;
    // Nearly always one watcher (the figure's animator); a list only for nested ones.
    private IVisibilityWatcher? _watcher;
    private List<IVisibilityWatcher>? _moreWatchers;

    /// <summary>Half-sizes of the drawn shape before the object's scale, about <see cref="LocalCenter"/>.</summary>
    public Vector3 LocalExtents
    {
        get => _localExtents;
        set
        {
            _localExtents = value;
            _boundsVersion++;
        }
    }

    /// <summary>Centre of the drawn shape in the object's local space.</summary>
    public Vector3 LocalCenter
    {
        get => _localCenter;
        set
        {
            _localCenter = value;
            _boundsVersion++;
        }
    }

    /// <summary>Goes up with every change of the drawn shape's own size or centre.</summary>
    internal int BoundsVersion => _boundsVersion;

    /// <summary>True if the bounds follow only the transform and the local box (the type does not work them out itself).</summary>
    internal bool BoundsFollowPlacement => !Callbacks.HasOwnBounds;

    /// <summary>True if a camera saw this renderer at the last visibility test (see the class remarks for when it changes).</summary>
    public bool IsVisible
    {
        get => _isVisible;
        internal set
        {
            if (_isVisible == value)
                return;
            _isVisible = value;
            _watcher?.VisibleChanged(value ? 1 : -1);
            if (_moreWatchers == null)
                return;
            foreach (var watcher in _moreWatchers)
                watcher.VisibleChanged(value ? 1 : -1);
        }
    }

    /// <summary>Raised when a camera starts seeing the renderer; <see cref="IsVisible"/> is still false meanwhile.</summary>
    public event Action<Renderer>? BecameVisible;

    /// <summary>Raised when no camera sees the renderer any more; <see cref="IsVisible"/> is still true meanwhile.</summary>
    public event Action<Renderer>? BecameInvisible;

    /// <summary>A box around the drawn shape in world space (rotation ignored: the box of the scaled extents).</summary>
    public virtual Bounds WorldBounds
    {
        get
        {
            var scale = Vector3.Abs(Transform.LossyScale);
            var extents = LocalExtents * scale;
            // A rotated box fits in the sphere of its diagonal; that is tight enough for visibility.
            float radius = extents.Length();
            return new Bounds(Transform.TransformPoint(LocalCenter), new Vector3(radius));
        }
    }

    /// <summary>Called when a camera starts seeing the renderer, before <see cref="BecameVisible"/>.</summary>
    protected virtual void OnBecameVisible()
    {
    }

    /// <summary>Called when no camera sees the renderer any more, before <see cref="BecameInvisible"/>.</summary>
    protected virtual void OnBecameInvisible()
    {
    }

    /// <inheritdoc/>
    protected internal sealed override void OnEnable()
    {
        HasAnswer = false;
        GroupFound = false;
        World.Rendering.Register(this);
        OnRendererEnabled();
    }

    /// <inheritdoc/>
    protected internal sealed override void OnDisable()
    {
        OnRendererDisabled();
        World.Rendering.Unregister(this);
    }

    /// <summary>Called when the renderer joins the scene's drawing (enabled on an active object).</summary>
    protected virtual void OnRendererEnabled()
    {
    }

    /// <summary>Called when the renderer leaves the scene's drawing.</summary>
    protected virtual void OnRendererDisabled()
    {
    }

    /// <summary>Tells <paramref name="watcher"/> of every change of <see cref="IsVisible"/> from now on, and of its value now.</summary>
    internal void Watch(IVisibilityWatcher watcher)
    {
        if (_watcher == null)
            _watcher = watcher;
        else
            (_moreWatchers ??= []).Add(watcher);
        if (_isVisible)
            watcher.VisibleChanged(1);
    }

    internal void ChangeVisibility(bool visible)
    {
        if (visible)
        {
            OnBecameVisible();
            BecameVisible?.Invoke(this);
        }
        else
        {
            OnBecameInvisible();
            BecameInvisible?.Invoke(this);
        }
        IsVisible = visible;
    }
}

/// <summary>
/// Keeps count of how many of a set of renderers are visible, told by the renderers as their answers change,
/// so that whoever watches a whole figure reads one number instead of each of its parts.
/// </summary>
internal interface IVisibilityWatcher
{
    /// <summary>One watched renderer became visible (+1) or stopped being visible (-1).</summary>
    void VisibleChanged(int change);
}
