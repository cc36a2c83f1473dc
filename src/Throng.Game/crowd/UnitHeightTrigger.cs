using Throng.Engine.Physics;
using Throng.Engine.Tweening;

/// <summary>A zone that raises the height a king keeps while it is inside (a ramp or a stage), and lowers it after.</summary>
public sealed class UnitHeightTrigger : CollisionObject
{
    internal Unit _unit = null!;
    internal float _duration;
    internal float _upY;
    internal float _defaultY;

    private static readonly TweenProperty<Unit, float> TargetY = new(static u => u.TargetY, static (u, y) => u.TargetY = y);

    private TweenHandle _heightTween;

    public override void CollisionControll(Collider collider, bool enter)
    {
        _heightTween.Kill();
        _heightTween = World.Tweens.To(_unit, TargetY, enter ? _upY : _defaultY, _duration).SetRecyclable();
    }
}
