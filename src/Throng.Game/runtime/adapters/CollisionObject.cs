using Throng.Engine.Physics;
using Throng.Engine.Scenes;

/// <summary>
/// The base of every contact handler: the begin and end of solid contacts and of trigger overlaps of the
/// object's own colliders all come to <see cref="CollisionControll"/>, told apart by its <c>enter</c> flag.
/// Nothing is called while a contact persists.
/// </summary>
public abstract class CollisionObject : Component, IContactHandler
{
    /// <summary>A contact with <paramref name="collider"/> (the other object's collider) began
    /// (<paramref name="enter"/>) or ended.</summary>
    public virtual void CollisionControll(Collider collider, bool enter)
    {
    }

    void IContactHandler.OnContactBegin(Collider self, Collider other) => CollisionControll(other, true);

    void IContactHandler.OnContactEnd(Collider self, Collider other) => CollisionControll(other, false);
}
