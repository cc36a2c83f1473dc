using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>The particle effects a figure carries: speed-up and rage (on while the bonus lasts) and the spawn burst.</summary>
public sealed class UnitEffectsController : Component
{
    internal ParticleEmitter? _speedEffect;
    internal ParticleEmitter? _rageEffect;
    private bool _speedEffectActive;
    private bool _rageEffectActive;

    public bool SpeedEffectActive => _speedEffectActive;
    public bool RageEffectActive => _rageEffectActive;

    public void SetSpeedEffect(bool value) => Switch(_speedEffect, ref _speedEffectActive, value);

    public void SetRageEffect(bool value) => Switch(_rageEffect, ref _rageEffectActive, value);

    /// <summary>An effect that is off waits on the world's <see cref="PartShelf"/>, not under the figure.</summary>
    protected override void Awake()
    {
        if (_speedEffect != null && !_speedEffectActive)
            PartShelf.Put(_speedEffect.Object);
        if (_rageEffect != null && !_rageEffectActive)
            PartShelf.Put(_rageEffect.Object);
    }

    protected override void OnDestroy()
    {
        if (_speedEffect != null && !_speedEffect.IsDestroyed)
            PartShelf.DestroyIfShelved(_speedEffect.Object);
        if (_rageEffect != null && !_rageEffect.IsDestroyed)
            PartShelf.DestroyIfShelved(_rageEffect.Object);
    }

    public void DeactivateEffects()
    {
        SetSpeedEffect(false);
        SetRageEffect(false);
    }

    /// <summary>A spawn burst at the figure's position.</summary>
    public void SetSpawnEffect() => GameEfectsManager.Instance?.CreateEffect(EffectType.SpwanEffect, Transform.Position);

    private void Switch(ParticleEmitter? effect, ref bool active, bool value)
    {
        if (active == value)
            return;
        active = value;
        if (effect == null)
            return;
        if (value)
        {
            PartShelf.Take(effect.Object, Transform);
            effect.Play();
        }
        else
        {
            PartShelf.Put(effect.Object);
            effect.Stop();
        }
    }
}
