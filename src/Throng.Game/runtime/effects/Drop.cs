using Throng.Engine.Rendering;
using System.Collections;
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
        StartTask(CorLife());
    }

    public void BackToPool()
    {
        Object.SetActive(false);
        _pool?.AddElement(this);
    }

    private IEnumerator CorLife()
    {
        yield return ScaleTo(_scale, GrowSeconds);
        yield return Wait.Seconds(_backToPoolDuration);
        yield return ScaleTo(0f, ShrinkSeconds);
        BackToPool();
    }

    // Scales uniformly with an out-quad ease on game time, ending exactly at the target.
    private IEnumerator ScaleTo(float target, float seconds)
    {
        float from = Transform.LocalScale.X;
        double start = Time.ScaledSeconds;
        float t = 0f;
        while (t < 1f)
        {
            yield return null;
            // Measured on the clock, so the drop's life does not drift with the frame length.
            t = Math.Min((float)((Time.ScaledSeconds - start + 1e-6) / seconds), 1f);
            float eased = 1f - (1f - t) * (1f - t);
            Transform.LocalScale = new Vector3(from + (target - from) * eased);
        }
    }
}
