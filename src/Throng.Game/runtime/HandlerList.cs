/// <summary>
/// The subscribers of one event of an object that many others subscribe to and leave again all the time (a
/// unit's death, say): unlike a multicast delegate, adding and removing reuse one list and allocate nothing
/// once it has grown. Raised like a delegate: in order of subscription, each handler added during a raise
/// waits for the next one, and one removed during a raise is still called in it.
/// </summary>
public sealed class HandlerList<THandler> where THandler : Delegate
{
    private readonly List<THandler> _handlers = [];
    private List<THandler>? _removedWhileRaising;
    private int _raising;

    /// <summary>Subscribers now.</summary>
    public int Count => _handlers.Count;

    public void Add(THandler? handler)
    {
        if (handler != null)
            _handlers.Add(handler);
    }

    /// <summary>Removes the last subscription of <paramref name="handler"/>, if any.</summary>
    public void Remove(THandler? handler)
    {
        if (handler == null)
            return;
        if (_raising > 0)
            (_removedWhileRaising ??= []).Add(handler);
        else
            RemoveLast(handler);
    }

    /// <summary>
    /// Calls every handler subscribed now with <paramref name="argument"/>, through <paramref name="call"/> (a
    /// static lambda such as <c>static (h, unit) =&gt; h(unit)</c>, so that raising allocates nothing either).
    /// </summary>
    public void Raise<TArgument>(Action<THandler, TArgument> call, TArgument argument)
    {
        _raising++;
        int count = _handlers.Count;
        try
        {
            // Handlers added meanwhile go to the end; removals wait for the end of the raise.
            for (int i = 0; i < count; i++)
                call(_handlers[i], argument);
        }
        finally
        {
            if (--_raising == 0 && _removedWhileRaising is { Count: > 0 } removed)
            {
                for (int i = 0; i < removed.Count; i++)
                    RemoveLast(removed[i]);
                removed.Clear();
            }
        }
    }

    private void RemoveLast(THandler handler)
    {
        int index = _handlers.LastIndexOf(handler);
        if (index >= 0)
            _handlers.RemoveAt(index);
    }
}
