using System.Numerics;
using Throng.Engine.Rendering;

/// <summary>
/// How each effect style looks: the emission settings of its particles. One-shot styles burst once; the
/// unit auras ("speed_trail", "rage_glow") keep emitting while their unit has the bonus.
/// </summary>
public static class EffectLooks
{
    /// <summary>Every style a data file may name; "units_collect" and "bonus_collect" are the plain puff.</summary>
    public static IReadOnlyList<string> Styles { get; } =
        ["death", "spawn", "coin_collect", "speed_trail", "rage_glow", "units_collect", "bonus_collect"];

    /// <summary>Sets up <paramref name="emitter"/> for <paramref name="style"/>; a style without a look of its own gets the plain puff.</summary>
    public static void Apply(ParticleEmitter emitter, string style)
    {
        emitter.PlayOnAwake = false;
        emitter.Loop = false;
        emitter.Duration = 0.3f;
        emitter.RatePerSecond = 0f;
        emitter.EndColor = new Vector4(1f, 1f, 1f, 0f);
        switch (style)
        {
            case "death":
                Burst(emitter, 18, speed: (1.5f, 3.5f), size: (0.12f, 0.22f), lifetime: (0.4f, 0.8f), gravity: 6f);
                break;
            case "spawn":
                Burst(emitter, 10, speed: (0.8f, 1.6f), size: (0.1f, 0.18f), lifetime: (0.3f, 0.6f), gravity: -1f);
                emitter.StartColor = new Vector4(1f, 1f, 1f, 0.9f);
                break;
            case "coin_collect":
                Burst(emitter, 8, speed: (1f, 2f), size: (0.08f, 0.14f), lifetime: (0.25f, 0.5f), gravity: 2f);
                emitter.StartColor = new Vector4(1f, 0.85f, 0.2f, 1f);
                break;
            case "bonus_collect":
                // A bright ring of sparks thrown up and out where a speed-up or rage was taken.
                Burst(emitter, 24, speed: (2f, 4f), size: (0.12f, 0.22f), lifetime: (0.4f, 0.8f), gravity: 3f);
                emitter.StartColor = new Vector4(1f, 0.95f, 0.5f, 1f);
                emitter.SpreadAngle = 70f;
                break;
            case "units_collect":
                // A green puff rising where a units pack was taken.
                Burst(emitter, 20, speed: (1f, 2.2f), size: (0.18f, 0.3f), lifetime: (0.5f, 0.9f), gravity: -1.5f);
                emitter.StartColor = new Vector4(0.45f, 1f, 0.5f, 0.9f);
                emitter.Radius = 1f;
                break;
            case "speed_trail":
                Stream(emitter, rate: 12f, size: (0.08f, 0.14f), lifetime: (0.3f, 0.5f));
                emitter.StartColor = new Vector4(0.6f, 0.9f, 1f, 0.8f);
                break;
            case "rage_glow":
                Stream(emitter, rate: 10f, size: (0.12f, 0.2f), lifetime: (0.4f, 0.7f));
                emitter.StartColor = new Vector4(1f, 0.35f, 0.2f, 0.8f);
                emitter.Gravity = -1.5f;
                break;
            default:
                Burst(emitter, 14, speed: (1f, 2.5f), size: (0.1f, 0.2f), lifetime: (0.4f, 0.9f), gravity: 1f);
                break;
        }
    }

    private static void Burst(ParticleEmitter emitter, int count, (float Min, float Max) speed, (float Min, float Max) size,
        (float Min, float Max) lifetime, float gravity)
    {
        emitter.Burst = count;
        (emitter.SpeedMin, emitter.SpeedMax) = speed;
        (emitter.SizeMin, emitter.SizeMax) = size;
        (emitter.LifetimeMin, emitter.LifetimeMax) = lifetime;
        emitter.Gravity = gravity;
    }

    private static void Stream(ParticleEmitter emitter, float rate, (float Min, float Max) size, (float Min, float Max) lifetime)
    {
        emitter.Loop = true;
        emitter.Duration = 1f;
        emitter.RatePerSecond = rate;
        emitter.SpeedMin = 0.2f;
        emitter.SpeedMax = 0.6f;
        (emitter.SizeMin, emitter.SizeMax) = size;
        (emitter.LifetimeMin, emitter.LifetimeMax) = lifetime;
    }
}
