using System.Collections;

namespace BController.BaseBehaviours;

/// <summary>A node's outgoing connections, tried in list order.</summary>
public sealed class BehaviourControllerConnections : IEnumerable<BehaviourConnection>
{
    public List<BehaviourConnection> Connections { get; } = [];

    /// <summary>Kept for the authoring tool; play never reads or sets it.</summary>
    public BaseBehaviour? Behaviour { get; set; }

    public int Count => Connections.Count;

    public BehaviourConnection this[int index] => Connections[index];

    public void Add(BehaviourConnection connection) => Connections.Add(connection);

    /// <summary>Removes the first connection equal to <paramref name="connection"/> (by the tool's equality).</summary>
    public void Remove(BehaviourConnection connection)
    {
        int index = Connections.FindIndex(c => c.Equals(connection));
        if (index >= 0)
            Connections.RemoveAt(index);
    }

    public List<BehaviourConnection>.Enumerator GetEnumerator() => Connections.GetEnumerator();

    IEnumerator<BehaviourConnection> IEnumerable<BehaviourConnection>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
