using System.Collections;
using System.Numerics;
using Pools;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

/// <summary>
/// STAND-IN for the economy's coin, used only by <see cref="DeathEffectCreator.DropCoins"/> until the coin
/// exists: it takes the same calls (<c>Set</c>, <c>SetCollectDelay</c>, <c>SetJump</c>), flies the same
/// arc and lies where it lands, but nobody can collect it; it goes back to its pool after a while. Replace
/// it with the coin and delete this file.
/// </summary>
public sealed class StandInCoin : Component, IPoolElement
{
    internal float _jumpSeconds = 0.6f;
    internal float _jumpHeight = 1.5f;
    internal float _lieSeconds = 8f;

    private IPool? _pool;
    private bool _inPool;

    /// <summary>The coin's value in wallet coins.</summary>
    public int Count { get; private set; }

    public void Set(Vector3 position, int count)
    {
        Transform.Position = position;
        Count = count;
    }

    /// <summary>The real coin becomes collectable after a delay; the stand-in never does.</summary>
    public void SetCollectDelay()
    {
    }

    /// <summary>Flies from <paramref name="start"/> to <paramref name="end"/> on an arc, lies there, then goes back to the pool.</summary>
    public void SetJump(Vector3 start, Vector3 end)
    {
        StopAllTasks();
        StartTask(CorJump(start, end));
    }

    public void SetPool(IPool pool) => _pool = pool;

    public void Rebind()
    {
        _inPool = false;
        Object.SetActive(true);
    }

    public void BackToPool()
    {
        if (_inPool)
            return;
        _inPool = true;
        Object.SetActive(false);
        _pool?.AddElement(this);
    }

    private IEnumerator CorJump(Vector3 start, Vector3 end)
    {
        float elapsed = 0f;
        while (elapsed < _jumpSeconds)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            float t = Math.Min(elapsed / _jumpSeconds, 1f);
            var ground = Vector3.Lerp(start, end, t);
            Transform.Position = ground + new Vector3(0f, 4f * _jumpHeight * t * (1f - t), 0f);
        }
        yield return Wait.Seconds(_lieSeconds);
        BackToPool();
    }
}
