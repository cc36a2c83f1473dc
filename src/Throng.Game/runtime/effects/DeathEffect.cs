using Throng.Engine.Rendering;
using System.Numerics;

/// <summary>The burst of a dying unit, its particles in the unit's colour.</summary>
public sealed class DeathEffect : SimpleEffect
{
    internal ParticleEmitter? _colorParticle;

    public void SetColor(Vector4 color)
    {
        if (_colorParticle != null)
            _colorParticle.StartColor = color;
    }
}
