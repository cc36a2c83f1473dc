namespace Throng.Engine.Scenes;

/// <summary>A loaded scene: its build index and name. Objects know the scene they belong to.</summary>
public sealed class Scene(int buildIndex, string name)
{
    /// <summary>The pseudo-scene of objects that survive scene loads.</summary>
    public static readonly Scene Survivors = new(-1, "Survivors");

    /// <summary>The scene before any is loaded (objects built directly by tests and tools).</summary>
    public static readonly Scene Loose = new(-2, "Loose");

    /// <summary>The scene's place in the world's scene list.</summary>
    public int BuildIndex { get; } = buildIndex;

    /// <summary>The scene's name.</summary>
    public string Name { get; } = name;

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>An entry of the scene list: a name and the builder that fills a fresh scene.</summary>
public sealed record SceneDefinition(string Name, Action<World> Build);
