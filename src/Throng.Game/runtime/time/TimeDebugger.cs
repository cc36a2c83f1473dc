using BController;
using Throng.Engine.Scenes;

/// <summary>A designer's table from keyboard key to time scale; it does nothing in the game itself.</summary>
public sealed class TimeDebugger : Component
{
    internal SerializableDictionary<string, float> _timeBindings = new();
    internal float _timeUpSpeed = 1f;

    public SerializableDictionary<string, float> TimeBindings => _timeBindings;
}
