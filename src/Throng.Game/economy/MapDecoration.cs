using Throng.Engine.Scenes;

/// <summary>A decoration of a map with one look per environment type; the map shows the level's one.</summary>
public sealed class MapDecoration : Component
{
    /// <summary>One look per environment type, in the environment types' order.</summary>
    internal SceneObject[] _types = [];

    /// <summary>Shows the look of environment type <paramref name="num"/> and hides the others.</summary>
    public void SetType(int num)
    {
        foreach (var type in _types)
            type.SetActive(false);
        _types[num].SetActive(true);
    }
}
