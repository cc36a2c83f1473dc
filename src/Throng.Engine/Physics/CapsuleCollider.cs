namespace Throng.Engine.Physics;

/// <summary>
/// An upright capsule: <see cref="Height"/> from end to end (never less than its diameter) and
/// <see cref="Radius"/>. It stays upright whatever the object's turn; the radius scales with the larger of
/// the object's X and Z scales, the height with its Y scale.
/// </summary>
public class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>The radius of the capsule's round ends and its waist.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            CheckSize(value, nameof(Radius));
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>The capsule's full height, ends included (never less than twice the radius).</summary>
    public float Height
    {
        get => _height;
        set
        {
            CheckSize(value, nameof(Height));
            _height = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var (center, scale) = Placement();
        return UprightCapsule(center, scale, _radius, _height);
    }

    internal static WorldShape UprightCapsule(System.Numerics.Vector3 center, System.Numerics.Vector3 scale, float radius, float height)
    {
        Extent(scale, radius, height, out float r, out float half);
        return WorldShape.Round(Ground(center), center.Y - half, center.Y + half, r);
    }

    /// <summary>An upright capsule's radius in the world and how far its core reaches up and down from its centre.</summary>
    internal static void Extent(System.Numerics.Vector3 scale, float radius, float height, out float worldRadius, out float half)
    {
        worldRadius = radius * MathF.Max(scale.X, scale.Z);
        half = MathF.Max(0f, height * scale.Y * 0.5f - worldRadius);
    }
}
