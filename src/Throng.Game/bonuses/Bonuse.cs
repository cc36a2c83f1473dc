using System.Globalization;
using System.Numerics;
using Throng.Engine.Physics;
using Throng.Engine.Platform;
using Throng.Engine.Scenes;

/// <summary>
/// A bonus pickup standing on a <see cref="BonusPoint"/>. Any unit or king that touches it while it is up
/// and in the camera's view collects it for its crowd; the pickup hides, frees its point through
/// <see cref="Collected"/> and tells the bonus controller, which applies the bonus and places the pickup
/// again later.
/// </summary>
/// <remarks>
/// Its contact zone is switched on only while the camera sees the pickup, so nothing can take a pickup the
/// player cannot see. The interface reads <see cref="BonusType"/>, <see cref="Position"/> and
/// <see cref="IsShown"/> and listens to <see cref="Shown"/> and <see cref="BonusCollected"/>.
/// </remarks>
public abstract class Bonuse : CollisionObject
{
    internal CameraVisibleNotifier? _cameraVisibleNotifier;
    internal Collider? _collider;

    private BonusPoint? _bonusPoint;
    private bool _visible;
    private long _collectedFrame = -1;

    /// <summary>Raised when the pickup is collected; the point it stood on listens.</summary>
    public event SimpleHandler? Collected;

    /// <summary>Raised with the pickup's kind after its collection.</summary>
    public event BonusHandler? BonusCollected;

    /// <summary>Raised when the pickup shows itself on its point.</summary>
    public event PickupHandler? Shown;

    /// <summary>The kind of bonus this pickup gives.</summary>
    public abstract BonusType BonusType { get; }

    /// <summary>The point where it was last placed.</summary>
    public BonusPoint? BonusPoint => _bonusPoint;

    /// <summary>The point it was last collected from, which its collection frees.</summary>
    public BonusPoint? CollectedFrom { get; private set; }

    public Vector3 Position => Transform.Position;

    /// <summary>True while the pickup stands on the map for everyone to see.</summary>
    public bool IsShown => Object.ActiveSelf;

    /// <summary>True while a unit touching it would collect it: shown, in view and ready.</summary>
    public bool IsCollectable => _collider is { Enabled: true } && Object.ActiveInHierarchy;

    /// <summary>Collects the pickup for <paramref name="crowd"/>.</summary>
    public abstract void Collect(Crowd crowd);

    /// <summary>Places the pickup on <paramref name="bonusPoint"/> (called by the bonus controller).</summary>
    public virtual void SetPoint(BonusPoint bonusPoint)
    {
        Attach(bonusPoint);
        Show();
    }

    public override void CollisionControll(Collider collider, bool enter)
    {
        var trigger = collider.GetComponent<UnitTrigger>();
        if (trigger == null)
        {
            // Contact chatter, for a debug session only.
            if (Log.IsEnabled(LogLevel.Debug))
                LogUnneeded(collider);
            return;
        }
        // One collection per frame: other contacts found in the same step still name the old spot.
        if (!IsCollectable || _collectedFrame == Time.FrameCount)
            return;
        var crowd = trigger.Unit.Player?.Crowd;
        if (crowd == null)
            return;
        Collect(crowd);
    }

    // Apart, so that the line's text is made only when a debug session first writes it, not when the first
    // contact of a level (a pickup taken in the middle of it) first runs the contact code.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void LogUnneeded(Collider collider) =>
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Bouns {0} don't needed collisions. Name: {1}, My Layer: {2}, Another Layer: {3}",
            Object.Name, collider.Object.Name, Object.Layer, collider.Object.Layer));

    /// <summary>Whether the pickup is ready to be taken apart from being seen (a pack first stands its figures up).</summary>
    protected virtual bool Ready => true;

    /// <summary>Records the point and stands the pickup on it.</summary>
    protected void Attach(BonusPoint bonusPoint)
    {
        _bonusPoint = bonusPoint;
        bonusPoint.SetBonus(this);
        Transform.SetParent(bonusPoint.Transform, worldPositionStays: false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected void Show()
    {
        Object.SetActive(true);
        RefreshCollider();
        Shown?.Invoke(this);
    }

    protected void Hide()
    {
        Object.SetActive(false);
        RefreshCollider();
    }

    /// <summary>Notes the collection: the point it stands on now is the one <see cref="Collected"/> frees.</summary>
    protected void MarkCollected()
    {
        _collectedFrame = Time.FrameCount;
        CollectedFrom = _bonusPoint;
    }

    protected void RaiseCollected() => Collected?.Invoke();

    protected void RaiseBonusCollected() => BonusCollected?.Invoke(BonusType);

    /// <summary>The contact zone is on exactly while the pickup is shown, seen and ready.</summary>
    protected void RefreshCollider()
    {
        if (_collider != null)
            _collider.Enabled = _visible && Object.ActiveSelf && Ready;
    }

    protected override void Awake()
    {
        if (_cameraVisibleNotifier != null)
            _cameraVisibleNotifier.VisibleChanged += OnVisibleChanged;
        RefreshCollider();
    }

    protected override void LateUpdate()
    {
        // The notifier says "not seen" when it starts, and a pickup that first shows late in a frame is seen
        // by the camera before that: by now the notifier's own state holds the truth.
        if (_cameraVisibleNotifier != null && _visible != _cameraVisibleNotifier.IsVisible)
        {
            _visible = _cameraVisibleNotifier.IsVisible;
            RefreshCollider();
        }
    }

    protected override void OnDestroy()
    {
        if (_cameraVisibleNotifier != null)
            _cameraVisibleNotifier.VisibleChanged -= OnVisibleChanged;
    }

    private void OnVisibleChanged(bool visible)
    {
        _visible = visible;
        RefreshCollider();
    }
}
