using System.Numerics;
using Throng.Engine.Scenes;

/// <summary>
/// A particle burst as data: which look it has, its start colour, whether it emits and how long it has
/// played. The renderer draws it; the game only plays, stops and colours it.
/// </summary>
public sealed class EffectParticles : Component
{
    /// <summary>The look the renderer draws ("death", "spawn", "coin_collect" …).</summary>
    public string Style { get; set; } = "";

    /// <summary>Colour of newly emitted particles.</summary>
    public Vector4 StartColor { get; set; } = Vector4.One;

    /// <summary>True while it emits.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds of game time since the last <see cref="Play"/>.</summary>
    public float PlaybackTime { get; set; }

    /// <summary>Plays launched since creation (the renderer restarts its burst when this changes).</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
    }

    /// <summary>Stops emitting; particles already out fade on their own.</summary>
    public void Stop() => IsPlaying = false;

    protected override void Update() => PlaybackTime += Time.DeltaTime;
}
