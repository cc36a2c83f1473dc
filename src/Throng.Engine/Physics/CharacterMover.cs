using System.Numerics;

namespace Throng.Engine.Physics;

/// <summary>What a <see cref="CharacterMover.Move"/> ran into.</summary>
[Flags]
public enum MoveHits
{
    /// <summary>Nothing was in the way.</summary>
    None = 0,

    /// <summary>A solid collider stopped part of the move; the mover slid along it.</summary>
    Solid = 1,
}

/// <summary>
/// An upright capsule that walks by <see cref="Move"/>: it slides along solid colliders, and movers that
/// overlap are pushed apart by the next physics step, each taking half, except pairs switched off by layer or
/// by <see cref="PhysicsWorld.IgnoreCollision"/>. It is solid, so triggers report it and solid colliders and
/// other movers it touches report contacts with it. A disabled mover (or one on an inactive object) neither
/// moves nor collides. Everything happens on the ground plane: the height of a move is carried along as given.
/// </summary>
/// <remarks>
/// Movers meet in the step rather than in each move so that a crowd's moves cost what its units' own ways
/// cost: a unit walking into its neighbour does not stop, shove and look around again, the step finds the
/// pair with every other one and parts it, and the one moved leaves any wall it was pushed into.
/// </remarks>
public class CharacterMover : CapsuleCollider
{
    /// <summary>The round shape a centre is traced as: a point would slip past the tests of a crossing.</summary>
    private const float CentreRadius = 0.001f;

    internal override bool IsMover => true;

    /// <summary>
    /// Moves the object by <paramref name="delta"/> (world units). The ground part of the move is taken in
    /// steps no longer than the radius, so that thin walls are not skipped; after each step the mover leaves
    /// any solid collider it entered (keeping the rest of the step: it slides). Other movers do not stop it:
    /// the physics step pushes overlapping movers apart. With no solid in the way it moves by exactly
    /// <paramref name="delta"/>. Does nothing while the mover is not in the physics world.
    /// </summary>
    public MoveHits Move(Vector3 delta) => IsInPhysicsWorld ? World.Physics.MoveMover(this, delta) : MoveHits.None;

    /// <summary>
    /// Where the mover, at its own unscaled size, would come to rest walking from <paramref name="from"/> by
    /// <paramref name="delta"/> if only solid colliders were in its way (<see cref="MoveHits.Solid"/> when one
    /// was): the same steps as <see cref="Move"/>, sliding along what it meets and never through a thin wall.
    /// Nothing moves, the mover included, and other movers are not looked at; it works while the mover is out
    /// of the physics world too (its layer and the pairs switched off still count). With nothing in the way
    /// <paramref name="end"/> is exactly <paramref name="from"/> + <paramref name="delta"/>.
    /// </summary>
    public MoveHits Trace(Vector3 from, Vector3 delta, out Vector3 end) => World.Physics.TraceSolids(this, Radius, from, delta, out end);

    /// <summary>
    /// True if the mover's centre, going straight from <paramref name="from"/> by <paramref name="delta"/>,
    /// would enter a solid collider the mover can touch (passing close by one, or ending with the mover's
    /// round side in one, does not count). Nothing moves; it works while the mover is out of the physics world.
    /// </summary>
    public bool WayCrossesSolid(Vector3 from, Vector3 delta) =>
        World.Physics.TraceSolids(this, CentreRadius, from, delta, out _) != MoveHits.None;
}
