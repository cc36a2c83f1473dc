using System.Numerics;

namespace Throng.Engine.Physics;

/// <summary>
/// A box of <see cref="Size"/> (scaled by the object's scale) turned with the object about the vertical
/// axis; any tilt of the object is ignored, since everything stands on the flat ground.
/// </summary>
public class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>The box's full size along its object's axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            CheckSize(value.X, nameof(Size));
            CheckSize(value.Y, nameof(Size));
            CheckSize(value.Z, nameof(Size));
            _size = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var (center, scale) = Placement();
        var half = _size * scale * 0.5f;
        var rotation = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var flat = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            // Facing straight up or down: the object's right still tells the turn.
            var right3 = Vector3.Transform(Vector3.UnitX, rotation);
            flat = new Vector2(-right3.Z, right3.X);
        }
        flat = Vector2.Normalize(flat);
        var right = new Vector2(flat.Y, -flat.X);
        return WorldShape.Box(Ground(center), center.Y - half.Y, center.Y + half.Y, new Vector2(half.X, half.Z), right);
    }
}
