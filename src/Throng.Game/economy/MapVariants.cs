using BController;
using Throng.Engine.Scenes;

/// <summary>
/// The map creator's choices: the arena templates, one of which is built per level, and the environment
/// types as pairs of (environment template, sky), one of which is chosen per level.
/// </summary>
public sealed class MapVariants
{
    public Template[] Maps { get; init; } = [];

    /// <summary>Environment templates with their skies, in the order of the environment types.</summary>
    public SerializableDictionary<Template, SkyMaterial?> MapTypes { get; init; } = new();
}
