using Throng.Engine.Scenes;

/// <summary>
/// The base of every contact handler: the begin and end of solid contacts and of trigger overlaps all come
/// to <see cref="CollisionControll"/>, told apart by its <c>enter</c> flag. Nothing is called while a contact
/// persists.
/// </summary>
/// <remarks>
/// The other side is passed as the component that collided (its collider); handlers that ignore a contact
/// simply do not override <see cref="CollisionControll"/>.
/// </remarks>
public abstract class CollisionObject : Component
{
    /// <summary>A contact with <paramref name="collider"/> began (<paramref name="enter"/>) or ended.</summary>
    public virtual void CollisionControll(Component collider, bool enter)
    {
    }

    /// <summary>A solid contact or a trigger overlap with <paramref name="other"/> began.</summary>
    public void ContactBegan(Component other) => CollisionControll(other, true);

    /// <summary>A solid contact or a trigger overlap with <paramref name="other"/> ended.</summary>
    public void ContactEnded(Component other) => CollisionControll(other, false);
}
