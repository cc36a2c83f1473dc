namespace Throng.Engine.Scenes;

/// <summary>
/// The one-per-game instances of a <see cref="World"/>, one slot per type: the game's singletons (a level's
/// controller, the pool manager, the published settings) live here instead of in static fields, so that
/// worlds run side by side in one process and a new world starts with none of the last one's.
/// </summary>
/// <remarks>
/// A slot is found by a per-type index into an array, so a read costs an array access, not a lookup.
/// </remarks>
public sealed class InstanceTable
{
    private static int _typeCount;
    private object?[] _slots = new object?[32];

    /// <summary>The instance published for <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        int index = Slot<T>.Index;
        return index < _slots.Length ? (T?)_slots[index] : null;
    }

    /// <summary>Publishes <paramref name="value"/> (or null) as the instance of <typeparamref name="T"/>.</summary>
    public void Set<T>(T? value) where T : class
    {
        int index = Slot<T>.Index;
        if (index >= _slots.Length)
            Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        _slots[index] = value;
    }

    /// <summary>Clears the slot of <typeparamref name="T"/> if <paramref name="owner"/> is what it holds (an
    /// instance going away must not clear its successor).</summary>
    public void Release<T>(T owner) where T : class
    {
        if (ReferenceEquals(Get<T>(), owner))
            Set<T>(null);
    }

    /// <summary>The instance of <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        var existing = Get<T>();
        if (existing != null)
            return existing;
        var made = create();
        Set(made);
        return made;
    }

    /// <summary>The instance of <typeparamref name="T"/> in the world current on this thread, or null when
    /// there is none (or no world runs on this thread).</summary>
    public static T? OfCurrent<T>() where T : class => World.CurrentOrNull?.Instances.Get<T>();

    private static class Slot<T>
    {
        // A type's slot number is fixed for the process; the slots themselves belong to each world.
        public static readonly int Index = Interlocked.Increment(ref _typeCount) - 1;
    }
}
