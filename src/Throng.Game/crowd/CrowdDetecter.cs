using Throng.Engine.Scenes;

/// <summary>Marks an object as a participant's, so that a bot's detection zone can tell whom it has met.</summary>
public sealed class CrowdDetecter : Component
{
    internal Player _player = null!;

    /// <summary>The participant this object belongs to.</summary>
    public Player Player => _player;
}
