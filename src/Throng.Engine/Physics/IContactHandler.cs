namespace Throng.Engine.Physics;

/// <summary>
/// A component that hears the contacts of the colliders on its own object. Every handler on both objects
/// is told when a contact begins and when it ends, once per change, in the physics step that finds it:
/// a trigger overlapping any collider, or a character mover touching a solid collider or another mover.
/// </summary>
/// <remarks>
/// A collider that is switched off, deactivated or destroyed leaves its contacts without an end notice;
/// switched on again while still overlapping, it begins them anew. Handlers may switch colliders on or off,
/// destroy them or move them while being told: notices of a collider switched off meanwhile are dropped.
/// A handler that is itself disabled still hears contacts (so that it can switch itself on in response).
/// </remarks>
public interface IContactHandler
{
    /// <summary><paramref name="self"/> (a collider on this handler's object) began touching <paramref name="other"/>.</summary>
    void OnContactBegin(Collider self, Collider other);

    /// <summary><paramref name="self"/> stopped touching <paramref name="other"/>.</summary>
    void OnContactEnd(Collider self, Collider other);
}
