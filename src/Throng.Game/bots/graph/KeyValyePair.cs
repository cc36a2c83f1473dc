namespace BController.Enumerators;

/// <summary>A read-only pair, yielded by the walk over a graph's parameter table.</summary>
public sealed class KeyValyePair<T1, T2>(T1 key, T2 value)
{
    public T1 Key { get; } = key;
    public T2 Value { get; } = value;
}
