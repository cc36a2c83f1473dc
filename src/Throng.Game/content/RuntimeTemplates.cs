using Pools;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>
/// Templates of the pooled objects the runtime itself provides: effects and drops, and plain stand-ins for
/// the labels until those objects bring templates of their own.
/// </summary>
public static class RuntimeTemplates
{
    public static readonly Template CoinsAdded = Plain("Coins Added");
    public static readonly Template PointsAdded = Plain("Points Added");

    /// <summary>A drop: a flat sprite that grows, lingers and shrinks away.</summary>
    public static Template Drop(DropSettings settings) => new("Drop", root =>
    {
        root.Transform.LocalScale = new System.Numerics.Vector3(settings.Scale);
        var sprite = root.AddComponent<Decal>(s => s.Sprite = settings.Sprite);
        root.AddComponent<Drop>(d =>
        {
            d._spriteRenderer = sprite;
            d._backToPoolDuration = settings.BackToPoolDuration;
        });
    });

    /// <summary>A one-shot effect of a kind; the death effect colours its particles.</summary>
    public static Template Effect(EffectType kind, EffectSettings settings) => new(kind + " Effect", root =>
    {
        var particles = root.AddComponent<ParticleEmitter>(p => EffectLooks.Apply(p, settings.Style));
        if (kind == EffectType.DeathEffect)
        {
            root.AddComponent<DeathEffect>(e =>
            {
                e._returnToPoolTime = settings.ReturnToPoolTime;
                e._colorParticle = particles;
            });
        }
        else
        {
            root.AddComponent<SimpleEffect>(e => e._returnToPoolTime = settings.ReturnToPoolTime);
        }
    });

    private static Template Plain(string name) => new(name, root => root.AddComponent<PooledObject>());
}
