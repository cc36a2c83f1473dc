using BController;
using Pools;

/// <summary>Values of the shared runtime pieces of a level scene: time, pools, effects and the frame rate.</summary>
public sealed record RuntimeSettings
{
    public required TimeSettings Time { get; init; }

    /// <summary>Start-up copies of each shared pool.</summary>
    public required IReadOnlyDictionary<PoolType, int> PoolSizes { get; init; }

    /// <summary>Each effect kind's pool and look.</summary>
    public required IReadOnlyDictionary<EffectType, EffectSettings> Effects { get; init; }

    public required DropSettings Drop { get; init; }
    public required FrameRateSettings FrameRate { get; init; }
}

/// <summary>The time controller's values.</summary>
public sealed record TimeSettings
{
    public required float DefaultTimeScale { get; init; }

    /// <summary>The physics step at time scale 1, in seconds.</summary>
    public required float FixedUpdateTime { get; init; }

    /// <summary>True switches pausing off.</summary>
    public required bool Pause { get; init; }

    /// <summary>The designer's key-to-time-scale table.</summary>
    public required SerializableDictionary<string, float> TimeBindings { get; init; }

    public required float TimeUpSpeed { get; init; }
}

/// <summary>One effect kind.</summary>
public sealed record EffectSettings
{
    public required int PoolSize { get; init; }

    /// <summary>Seconds until the effect returns to its pool by itself; 0 never.</summary>
    public required float ReturnToPoolTime { get; init; }

    /// <summary>The look the renderer draws.</summary>
    public required string Style { get; init; }
}

/// <summary>The drops left where units die.</summary>
public sealed record DropSettings
{
    /// <summary>Seconds a drop stays at full size.</summary>
    public required float BackToPoolDuration { get; init; }

    /// <summary>Its size on the ground.</summary>
    public required float Scale { get; init; }

    public required string Sprite { get; init; }
}

/// <summary>The frame-rate testing aid.</summary>
public sealed record FrameRateSettings
{
    public required FPSController.PingPongType Mode { get; init; }
    public required int TargetFPS { get; init; }
    public required int PingPongFrameDelay { get; init; }
    public required float WaveStep { get; init; }
    public required bool ResetWave { get; init; }
    public required MinMaxValue PingPongBounds { get; init; }
}
