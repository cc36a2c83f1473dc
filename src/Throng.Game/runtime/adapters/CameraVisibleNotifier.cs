using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>
/// Tells whether the object's renderer is seen by a camera and raises <see cref="VisibleChanged"/> when that
/// changes. The event runs before <see cref="IsVisible"/> takes the new value, so subscribers use the
/// event's argument.
/// </summary>
public sealed class CameraVisibleNotifier : Component
{
    private Renderer? _renderer;

    /// <summary>Raised with the new visibility; once with false when the component starts.</summary>
    public event BoolHandler? VisibleChanged;

    public bool IsVisible { get; private set; }

    /// <summary>The renderer came into view of a camera.</summary>
    public void RendererBecameVisible() => Change(true);

    /// <summary>The renderer left the view of every camera.</summary>
    public void RendererBecameInvisible() => Change(false);

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        if (_renderer == null)
            return;
        _renderer.BecameVisible += OnRendererBecameVisible;
        _renderer.BecameInvisible += OnRendererBecameInvisible;
    }

    protected override void Start() => VisibleChanged?.Invoke(false);

    protected override void OnDestroy()
    {
        if (_renderer == null)
            return;
        _renderer.BecameVisible -= OnRendererBecameVisible;
        _renderer.BecameInvisible -= OnRendererBecameInvisible;
    }

    private void OnRendererBecameVisible(Renderer renderer) => RendererBecameVisible();

    private void OnRendererBecameInvisible(Renderer renderer) => RendererBecameInvisible();

    private void Change(bool visible)
    {
        VisibleChanged?.Invoke(visible);
        IsVisible = visible;
    }
}
