using Throng.Engine.Rendering;
using System.Numerics;
using Pools;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

/// <summary>
/// A flat sprite left where a unit died: it grows to its size in 0.3 s, stays for
/// <c>_backToPoolDuration</c> seconds, shrinks away in 0.6 s and goes back to its pool.
/// </summary>
public sealed class Drop : Component, IPoolElement
{
    private const float GrowSeconds = 0.3f;
    private const float ShrinkSeconds = 0.6f;

    internal Decal? _spriteRenderer;
    internal float _backToPoolDuration = 1f;
    private IPool? _pool;
    private float _scale = 1f;

    // A drop is left at every death: its life runs on one reusable routine and wait instead of fresh iterators.
    private readonly StepRoutine _life;
    private readonly WaitSeconds _holdWait = Wait.Seconds(0f);
    private LifePhase _phase;
    private float _from;
    private float _target;
    private float _seconds;
    private double _start;

    public Drop()
    {
        _life = new StepRoutine(LifeStep);
    }

    private enum LifePhase : byte
    {
        Growing,
        Staying,
        Shrinking,
    }

    protected override void Awake()
    {
        _scale = Transform.LocalScale.X;
        _spriteRenderer ??= GetComponent<Decal>();
    }

    public void SetColor(Vector4 color)
    {
        if (_spriteRenderer != null)
            _spriteRenderer.Color = color;
    }

    public void SetPool(IPool pool) => _pool = pool;

    public void Rebind()
    {
        Object.SetActive(true);
        Transform.LocalScale = Vector3.Zero;
        StopAllTasks();
        StartTask(_life.Restart());
    }

    public void BackToPool()
    {
        Object.SetActive(false);
        _pool?.AddElement(this);
    }

    private bool LifeStep(StepRoutine routine)
    {
        if (routine.State == StepState.Fresh)
        {
            routine.State = StepState.Resumed;
            _phase = LifePhase.Growing;
            BeginScale(_scale, GrowSeconds);
            routine.Current = null;
            return true;
        }
        if (_phase == LifePhase.Staying)
        {
            _phase = LifePhase.Shrinking;
            BeginScale(0f, ShrinkSeconds);
            routine.Current = null;
            return true;
        }
        if (!ScaleStep())
        {
            routine.Current = null;
            return true;
        }
        if (_phase == LifePhase.Growing)
        {
            _phase = LifePhase.Staying;
            _holdWait.Seconds = _backToPoolDuration;
            routine.Current = _holdWait;
            return true;
        }
        BackToPool();
        return false;
    }

    private void BeginScale(float target, float seconds)
    {
        _from = Transform.LocalScale.X;
        _target = target;
        _seconds = seconds;
        _start = Time.ScaledSeconds;
    }

    // Scales uniformly with an out-quad ease on game time, ending exactly at the target; true when there.
    private bool ScaleStep()
    {
        // Measured on the clock, so the drop's life does not drift with the frame length.
        float t = Math.Min((float)((Time.ScaledSeconds - _start + 1e-6) / _seconds), 1f);
        float eased = 1f - (1f - t) * (1f - t);
        Transform.LocalScale = new Vector3(_from + (_target - _from) * eased);
        return t >= 1f;
    }
}
