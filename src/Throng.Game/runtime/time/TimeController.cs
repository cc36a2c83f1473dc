using System.Collections;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

/// <summary>
/// Owns the time scale and the physics step. Pausing moves the time scale to 0 (everything on game time
/// freezes; tweens that ignore the time scale keep running) and tells the scene's pausable components;
/// resuming sets it back at once. While the time scale moves, the physics step follows it within 0.01 to
/// 0.02 s, and resuming leaves the step where the move put it.
/// </summary>
public sealed class TimeController : Component, IPausebleCore
{
    private const float MinFixedStep = 0.01f;
    private const float MaxFixedStep = 0.02f;

    internal float _defaultTimeScale = 1f;
    internal float _fixedUpdateTime = 0.02f;

    /// <summary>When set, pausing and resuming are switched off.</summary>
    internal bool _pause;

    private readonly List<IPausebale> _pausebales = [];
    private TaskHandle _move;

    public static TimeController? Instance => InstanceTable.OfCurrent<TimeController>();

    public float DefaultTimeScale => _defaultTimeScale;

    /// <summary>The components told about pause and resume, in order.</summary>
    public IReadOnlyList<IPausebale> Pausebales => _pausebales;

    /// <summary>Raised after a pause.</summary>
    public event PauseHandler? OnPauseOn;

    /// <summary>Raised after a resume.</summary>
    public event PauseHandler? OnPauseOff;

    public void SetPauseOn()
    {
        if (_pause)
            return;
        MoveTo(0f, 100f);
        CallPauseOn();
        OnPauseOn?.Invoke();
    }

    public void SetPauseOff()
    {
        if (_pause)
            return;
        StopTask(_move);
        Time.TimeScale = _defaultTimeScale;
        CallPauseOff();
        OnPauseOff?.Invoke();
    }

    /// <summary>Stops any time-scale move and sets the default time scale.</summary>
    public void SetDefault()
    {
        StopTask(_move);
        Time.TimeScale = _defaultTimeScale;
    }

    /// <summary>Moves the time scale towards <paramref name="targetTime"/> by at most
    /// <paramref name="maxDelta"/> per second of game time, at the end of each frame.</summary>
    public void MoveTo(float targetTime, float maxDelta)
    {
        StopTask(_move);
        _move = StartTask(CorMoveTime(targetTime, maxDelta));
    }

    public void SetFixedTimeStep(float time) => Time.FixedDeltaTime = time;

    public void CallPauseOn()
    {
        for (int i = 0; i < _pausebales.Count; i++)
            _pausebales[i].OnPauseOn();
    }

    public void CallPauseOff()
    {
        for (int i = 0; i < _pausebales.Count; i++)
            _pausebales[i].OnPauseOff();
    }

    public void Add(IPausebale pausebale) => _pausebales.Add(pausebale);

    public void Remove(IPausebale pausebale) => _pausebales.Remove(pausebale);

    protected override void Awake()
    {
        World.Instances.Set(this);
        Time.TimeScale = _defaultTimeScale;
        Time.FixedDeltaTime = _fixedUpdateTime;
        _pausebales.AddRange(World.FindObjectsOfType<IPausebale>());
        foreach (var pausebale in _pausebales)
            pausebale.Init(this);
    }

    protected override void OnDestroy()
    {
        World.Instances.Release(this);
    }

    private IEnumerator CorMoveTime(float targetTime, float maxDelta)
    {
        while (Time.TimeScale != targetTime)
        {
            float scale = MoveTowards(Time.TimeScale, targetTime, maxDelta * Time.DeltaTime);
            Time.TimeScale = scale;
            Time.FixedDeltaTime = Math.Clamp(scale * _fixedUpdateTime, MinFixedStep, MaxFixedStep);
            yield return Wait.EndOfFrame;
        }
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
