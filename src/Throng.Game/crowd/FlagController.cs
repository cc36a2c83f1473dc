using Throng.Engine.Scenes;

/// <summary>Offers the flag's two end moves to scene and animation data.</summary>
public sealed class FlagController : Component
{
    internal Flag? _flag;

    public void UnconnectFlag() => _flag?.Unconnect();

    public void MoveAtFinish() => _flag?.MoveAtFinish();
}
