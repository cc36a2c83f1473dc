using System.Numerics;
using Throng.Engine.Scenes;

/// <summary>
/// Shows more of where the crowd is going: while the level runs, the camera's pivot leans ahead of the king
/// in the direction he walks (as far as <c>_distance</c> at full speed), easing in and out so the view never
/// jerks. The rig itself stays on the king; only the pivot under it, which carries the camera, leans.
/// </summary>
/// <remarks>The lean starts with the level and is gone at once when the level finishes, so the finish
/// view is exactly its pose.</remarks>
public sealed class CameraLookAhead : Component
{
    internal CameraContolller _rig = null!;

    /// <summary>World units the view leans ahead at full speed.</summary>
    internal float _distance;

    /// <summary>The walking speed (world units per second) at which the lean is full.</summary>
    internal float _fullSpeed = 1f;

    /// <summary>The share of the lean kept across the view (the rig's x), the portrait view being narrow.</summary>
    internal float _side = 1f;

    /// <summary>How fast the lean follows the walk: the share of the way closed per second, roughly.</summary>
    internal float _rate = 1f;

    private LevelController? _level;
    private bool _running;
    private Vector3 _lastTarget;
    private bool _hasLast;
    private Vector3 _lean;

    /// <summary>The lean now, in world units on the ground plane.</summary>
    public Vector3 Lean => _lean;

    protected override void Start()
    {
        _level = LevelController.Instance;
        if (_level == null)
            return;
        _level.LevelStarted += OnLevelStarted;
        _level.LevelFinish += OnLevelFinish;
    }

    protected override void LateUpdate()
    {
        var target = _rig._target;
        if (target == null || !SceneObject.Exists(target.Object))
        {
            _hasLast = false;
            return;
        }
        var position = target.Position;
        float dt = Time.DeltaTime;
        var wanted = Vector3.Zero;
        if (_running && _hasLast && dt > 0f)
        {
            var velocity = (position - _lastTarget) / dt;
            velocity.Y = 0f;
            float speed = velocity.Length();
            if (speed > 1e-3f)
                wanted = velocity / speed * (_distance * MathF.Min(1f, speed / _fullSpeed));
        }
        _lastTarget = position;
        _hasLast = true;
        if (!_running)
            wanted = _lean = Vector3.Zero;
        _lean += (wanted - _lean) * (1f - MathF.Exp(-_rate * dt));
        // The pivot's local offset is the world lean turned into the rig's frame, less of it across the view.
        var local = Vector3.Transform(_lean, Quaternion.Inverse(_rig.Transform.Rotation));
        Transform.LocalPosition = local with { X = local.X * _side };
    }

    protected override void OnDestroy()
    {
        if (_level == null)
            return;
        _level.LevelStarted -= OnLevelStarted;
        _level.LevelFinish -= OnLevelFinish;
    }

    private void OnLevelStarted() => _running = true;

    private void OnLevelFinish()
    {
        _running = false;
        _lean = Vector3.Zero;
        Transform.LocalPosition = Vector3.Zero;
    }
}
