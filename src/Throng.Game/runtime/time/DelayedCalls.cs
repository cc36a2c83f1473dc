using System.Collections;
using Throng.Engine.Timing;

/// <summary>
/// Calls made some seconds after an event, one per event, without garbage: each runs on a routine taken from an
/// idle stack and given back once its call has run. For events that happen per unit or per pickup (a unit
/// leaving a zone, a pickup coming back), where a fresh iterator or closure each time would be garbage.
/// </summary>
/// <typeparam name="T">What a call is made with.</typeparam>
internal sealed class DelayedCalls<T>(Action<T> call)
{
    private readonly Action<T> _call = call;
    private readonly Stack<Routine> _idle = [];

    /// <summary>Makes routines until <paramref name="count"/> are idle, so that many waits at once make nothing in play.</summary>
    public void Reserve(int count)
    {
        _idle.EnsureCapacity(count);
        while (_idle.Count < count)
            _idle.Push(new Routine(this));
    }

    /// <summary>Routines idle now.</summary>
    public int Idle => _idle.Count;

    /// <summary>
    /// The routine to start as a task: it waits <paramref name="seconds"/> (one frame for none), then makes the
    /// call with <paramref name="value"/>.
    /// </summary>
    public IEnumerator After(float seconds, T value) =>
        (_idle.Count > 0 ? _idle.Pop() : new Routine(this)).Begin(value, seconds);

    private sealed class Routine(DelayedCalls<T> calls) : IEnumerator
    {
        private readonly WaitSeconds _wait = Wait.Seconds(0f);
        private T? _value;
        private bool _waited;

        public object? Current { get; private set; }

        public Routine Begin(T value, float seconds)
        {
            _value = value;
            _wait.Seconds = seconds;
            _waited = false;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                Current = _wait.Seconds > 0f ? _wait : null;
                return true;
            }
            var value = _value!;
            _value = default;
            Current = null;
            calls._call(value);
            // Idle only after the call: a call that starts another wait must not be handed this running routine.
            calls._idle.Push(this);
            return false;
        }

        public void Reset() => _waited = false;
    }
}
