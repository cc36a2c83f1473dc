using System.Numerics;
using Pools;
using Throng.Engine.Animation;
using Throng.Engine.Scenes;
using Throng.Engine.Tweening;

/// <summary>
/// A neutral figure of the additional-units bonus: it stands on the pickup in the neutral colour, facing the
/// camera, until a crowd collects the pack.
/// </summary>
public sealed class AdditionalUnit : Component, IPoolElement
{
    /// <summary>The body of the neutral figure.</summary>
    public const int NeutralSkin = 6;

    /// <summary>The colour number of figures that belong to no crowd.</summary>
    public const int NeutralNumber = 10;

    internal UnitSkinController? _unitSkinController;
    internal Animator? _animator;

    private IPool? _pool;
    private TweenHandle _scaleAnimation;

    /// <summary>Stands the figure on <paramref name="parent"/>, out of step with its neighbours, and pops it up.</summary>
    public void Set(Transform parent)
    {
        _unitSkinController?.SetSkinNumber(NeutralSkin);
        _unitSkinController?.SetSkinColorNumber(NeutralNumber);
        Transform.SetParent(parent, worldPositionStays: false);
        Transform.LocalPosition = Vector3.Zero;
        float t = Random.Range(0f, 1f);
        _animator?.Play("Neutral", 0, t);
        _animator?.Play("Neutral", 1, t);
        var camera = World.Rendering.MainCamera;
        if (camera != null)
        {
            var rig = camera.Transform.Parent ?? camera.Transform;
            var euler = rig.EulerAngles;
            Transform.EulerAngles = new Vector3(euler.X, euler.Y - 180f, euler.Z);
        }
        _scaleAnimation.Kill();
        Transform.LocalScale = Vector3.Zero;
        _scaleAnimation = Tween.NewSequence()
            .Append(Transform.ScaleTo(GameConstants.NeutralAppearScale, GameConstants.NeutralAppearSeconds))
            .Append(Transform.ScaleTo(1f, GameConstants.SettleSeconds))
            .SetRecyclable();
    }

    /// <summary>A neutral death burst where it stood, then back to the pool.</summary>
    public void Kill()
    {
        DeathEffectCreator.Create(Transform.Position, NeutralNumber);
        BackToPool();
    }

    public void SetPool(IPool pool) => _pool = pool;

    public void Rebind() => Object.SetActive(true);

    public void BackToPool()
    {
        _scaleAnimation.Kill();
        Object.SetActive(false);
        // Idle copies wait under the trash collector, not on the pack that stood them up.
        if (TrashCollector.Instance is { } trash)
            Transform.SetParent(trash.Transform, worldPositionStays: true);
        _pool?.AddElement(this);
    }

    protected override void OnDestroy() => Transform.KillTweens();
}
