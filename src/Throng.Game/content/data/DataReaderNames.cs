using System.Text.Json;
using Throng.Engine.Interface;

// Names that refer to things the game must know (sprites, effect looks), and the check that no object
// of a file writes a key twice.
public sealed partial class DataReader
{
    /// <summary>A name from <paramref name="known"/>; <paramref name="what"/> says what it names ("effect style").</summary>
    public string Name(string field, IReadOnlyCollection<string> known, string what)
    {
        string name = String(field);
        if (!known.Contains(name))
            throw Fail(field, $"names the {what} \"{name}\", which the game does not know (known: {string.Join(", ", known)})");
        return name;
    }

    /// <summary>The name of a sprite the game draws: one of the engine's shapes or of the game's own icons
    /// (which join the engine's registry when the scenes are built, after the data is read).</summary>
    public string Sprite(string field) => Name(field, SpriteNames, "sprite");

    private static IReadOnlyCollection<string> SpriteNames => [.. Sprites.All.Union(GameSprites.All, StringComparer.Ordinal)];

    /// <summary>
    /// Refuses a file in which an object writes the same key twice: the JSON reader would keep one of them
    /// silently, and which one the author meant cannot be told.
    /// </summary>
    internal static void RefuseDuplicateKeys(string file, JsonElement element) => RefuseDuplicateKeys(file, "", element);

    private static void RefuseDuplicateKeys(string file, string path, JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                HashSet<string>? seen = null;
                foreach (var property in element.EnumerateObject())
                {
                    string inner = path.Length == 0 ? property.Name : path + "." + property.Name;
                    if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(property.Name))
                        throw new GameDataException(Message(file, inner, "is written twice"));
                    RefuseDuplicateKeys(file, inner, property.Value);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    // Lists of numbers (points, curves) hold no objects: no need to walk them.
                    if (item.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
                        RefuseDuplicateKeys(file, $"{path}[{i}]", item);
                    i++;
                }
                break;
        }
    }
}
