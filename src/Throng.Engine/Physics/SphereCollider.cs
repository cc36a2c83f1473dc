namespace Throng.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/>, scaled by the object's largest scale.</summary>
public class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>The sphere's radius, before the object's scale.</summary>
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

    internal override WorldShape ComputeShape()
    {
        var (center, scale) = Placement();
        float radius = BallRadius(scale, _radius);
        return WorldShape.Round(Ground(center), center.Y, center.Y, radius);
    }

    /// <summary>A ball's radius in the world: its own, by the largest of its object's scales (absolute).</summary>
    internal static float BallRadius(System.Numerics.Vector3 scale, float radius) => radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
}
