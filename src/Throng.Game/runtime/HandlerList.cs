/// <summary>
/// The subscribers of one event of an object that many others subscribe to and leave again all the time (a
/// unit's death, say): unlike a multicast delegate, adding and removing reuse one list and allocate nothing
/// once it has grown. Raised like a delegate: in order of subscription, each handler added during a raise
/// waits for the next one, and one removed during a raise is still called in it.
/// </summary>
public sealed class HandlerList<THandler> where THandler : Delegate
{
    // Room made up front, with the object that owns the event (pooled, so at load time): the first
    // subscriptions in the middle of a level allocate nothing either.
    private readonly List<THandler> _handlers;
    private readonly List<(THandler Handler, bool Add)> _changedWhileRaising;
    private int _raising;

    /// <summary>A list with room for <paramref name="room"/> subscribers, and as many changes during a raise.</summary>
    public HandlerList(int room = 4)
    {
        _handlers = new(room);
        _changedWhileRaising = new(Math.Max(2, room / 2));
    }

    /// <summary>Subscribers now.</summary>
    public int Count => _handlers.Count;

    /// <summary>Subscribes <paramref name="handler"/> (again, if it already is: it is then called twice).</summary>
    public void Add(THandler? handler)
    {
        if (handler == null)
            return;
        if (_raising > 0)
            _changedWhileRaising.Add((handler, true));
        else
            _handlers.Add(handler);
    }

    /// <summary>Removes the last subscription of <paramref name="handler"/>, if any.</summary>
    public void Remove(THandler? handler)
    {
        if (handler == null)
            return;
        if (_raising > 0)
            _changedWhileRaising.Add((handler, false));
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
            // Subscriptions and removals meanwhile wait for the end of the raise, then apply in their order.
            for (int i = 0; i < count; i++)
                call(_handlers[i], argument);
        }
        finally
        {
            if (--_raising == 0 && _changedWhileRaising.Count > 0)
            {
                for (int i = 0; i < _changedWhileRaising.Count; i++)
                {
                    var (handler, add) = _changedWhileRaising[i];
                    if (add)
                        _handlers.Add(handler);
                    else
                        RemoveLast(handler);
                }
                _changedWhileRaising.Clear();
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
