/*
 * Keeps one on/off flag per lasting effect and sends both setters through one shared switch that
 * acts only on a change; the spawn burst keeps no state here.
 */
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

    /// <summary>
    /// Goes through the setters so the flags drop too; a flag left true would make the next
    /// switch-on return early, showing nothing.
    /// </summary>
    public void DeactivateEffects()
    {
        SetSpeedEffect(false);
        SetRageEffect(false);
    }

    /// <summary>A spawn burst at the figure's position.</summary>
    public void SetSpawnEffect() => GameEfectsManager.Instance?.CreateEffect(EffectType.SpwanEffect, Transform.Position);

    private static void Switch(ParticleEmitter? effect, ref bool active, bool value)
    {
        // A repeated true doesn't call Play again on a running effect.
        if (active == value)
            return;
        // Recorded before the null check, so the flag follows the request even without an emitter.
        active = value;
        if (effect == null)
            return;
        if (value)
        {
            effect.Object.SetActive(true);
            effect.Play();
        }
        else
        {
            effect.Object.SetActive(false);
            effect.Stop();
        }
    }
}
