using System.Numerics;
using Throng.Engine.Scenes;

/// <summary>A factory of pooled effects by kind.</summary>
public abstract class EffectsManager : Component
{
    public static EffectsManager? Instance => InstanceTable.OfCurrent<EffectsManager>();

    /// <summary>An effect of the kind, taken from its pool, or null if the pool's element is not an effect.</summary>
    public abstract SimpleEffect? GetEffect(EffectType effectType);

    /// <summary>An effect of the kind placed at <paramref name="position"/>.</summary>
    public SimpleEffect? CreateEffect(EffectType effectType, Vector3 position)
    {
        var effect = GetEffect(effectType);
        if (effect != null)
            effect.Transform.Position = position;
        return effect;
    }

    protected override void Awake() => World.Instances.Set(this);

    protected override void OnDestroy()
    {
        World.Instances.Release(this);
    }
}
