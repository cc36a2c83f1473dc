using System.Numerics;
using Throng.Engine.Animation;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;

/// <summary>
/// The on-screen stick: a ring that shows up under the finger and a knob that follows the drag inside the
/// ring. It only shows; steering reads the input panel itself.
/// </summary>
public sealed class Joystick : Component
{
    internal SceneObject _inner = null!;
    internal SceneObject _outer = null!;
    internal float _innerBias;

    private Animator? _animator;
    private Canvas? _canvas;
    private float _outerSize;
    private bool _isDragged;
    private InputPanel? _inputPanel;
    private LevelController? _levelController;

    /// <summary>True while the stick is shown and following a press.</summary>
    public bool IsDragged => _isDragged;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _canvas = AdaptiveScreen.Instance?.Canvas;
        _outerSize = _outer.GetComponent<RectTransform>()?.SizeDelta.X ?? 0f;
        _inputPanel = InputPanel.Instance;
        if (_inputPanel != null)
        {
            _inputPanel.TapDownPoint += OnTapDownPoint;
            _inputPanel.TapUpPoint += OnTapUpPoint;
            _inputPanel.DragDirectionNoNormilize += OnDrag;
        }
        _levelController = LevelController.Instance;
        if (_levelController != null)
            _levelController.LevelFinish += OnLevelFinish;
        // The stick is only ever seen under a finger.
        if (!_isDragged)
            Object.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_inputPanel != null)
        {
            _inputPanel.TapDownPoint -= OnTapDownPoint;
            _inputPanel.TapUpPoint -= OnTapUpPoint;
            _inputPanel.DragDirectionNoNormilize -= OnDrag;
        }
        if (_levelController != null)
            _levelController.LevelFinish -= OnLevelFinish;
    }

    /// <summary>The farthest the knob's centre goes from the ring's, in screen pixels.</summary>
    public float KnobReach
    {
        get
        {
            float k = _canvas?.ScaleFactor ?? 1f;
            return _outerSize * 0.5f * k - _innerBias * k;
        }
    }

    private void OnTapDownPoint(Vector3 point)
    {
        if (!_isDragged)
        {
            _isDragged = true;
            Show();
        }
        _outer.Transform.Position = point;
        _inner.Transform.Position = _outer.Transform.Position;
    }

    private void OnDrag(Vector3 drag)
    {
        if (!_isDragged)
            return;
        var offset = new Vector3(drag.X, drag.Z, 0f);
        float reach = MathF.Max(0f, KnobReach);
        float length = offset.Length();
        if (length > reach)
            offset = length > 0f ? offset / length * reach : Vector3.Zero;
        _inner.Transform.Position = _outer.Transform.Position + offset;
    }

    private void OnTapUpPoint(Vector3 point)
    {
        if (!_isDragged)
            return;
        _isDragged = false;
        Hide();
    }

    private void Show()
    {
        Object.SetActive(true);
        if (_animator != null)
        {
            _animator.Enabled = true;
            _animator.SetTrigger("Show");
        }
    }

    private void Hide()
    {
        Object.SetActive(false);
        _animator?.SetTrigger("Hide");
    }

    private void OnLevelFinish() => Object.Destroy();
}
