using System.Collections.Concurrent;

namespace Throng.Engine.Interface;

/// <summary>Draws a registered sprite's shapes through <paramref name="writer"/>, in unit coordinates.</summary>
public delegate void SpriteDrawing(in SpriteWriter writer);

/// <summary>
/// The sprite names images and decals can show: the engine's primitive shapes, which stretch over the whole
/// rectangle, and whatever a game registers (<see cref="Register"/>): its icons, drawn in the largest centred
/// square. Shapes come in their own colours multiplied by the image's colour.
/// </summary>
/// <remarks>
/// The registry is shared by every world of the process: a drawing is a pure function of its rectangle, so
/// registering the same name again (another test, another world) just replaces it with the same shapes.
/// </remarks>
public static class Sprites
{
    /// <summary>A plain rectangle (also what an unknown name draws).</summary>
    public const string Square = "Square";

    /// <summary>A rectangle with round corners.</summary>
    public const string Rounded = "Rounded";

    /// <summary>A pill: a rectangle whose short sides are half circles (name chips, badges).</summary>
    public const string Pill = "Pill";

    /// <summary>A rounded panel with a light rim.</summary>
    public const string Panel = "Panel";

    /// <summary>A raised rounded button with a darker lip below.</summary>
    public const string Button = "Button";

    /// <summary>The button sunk flat, for while it is held.</summary>
    public const string ButtonPressed = "ButtonPressed";

    /// <summary>A filled ellipse.</summary>
    public const string Circle = "Circle";

    /// <summary>An elliptic ring.</summary>
    public const string Ring = "Ring";

    /// <summary>A triangle pointing up.</summary>
    public const string Triangle = "Triangle";

    /// <summary>Points up; turn the element to point elsewhere.</summary>
    public const string Arrow = "Arrow";

    private static readonly string[] s_primitives = [Square, Rounded, Pill, Panel, Button, ButtonPressed, Circle, Ring, Triangle, Arrow];
    private static readonly ConcurrentDictionary<string, SpriteDrawing> s_registered = new(StringComparer.Ordinal);

    /// <summary>The engine's own shapes.</summary>
    public static IReadOnlyList<string> Primitives => s_primitives;

    /// <summary>Every sprite name: the primitives, then the registered ones.</summary>
    public static IReadOnlyList<string> All => [.. s_primitives, .. s_registered.Keys.Order(StringComparer.Ordinal)];

    /// <summary>True for a name the drawing knows.</summary>
    public static bool IsKnown(string? name) => name != null && (s_primitives.Contains(name) || s_registered.ContainsKey(name));

    /// <summary>
    /// Adds (or replaces) an icon: <paramref name="drawing"/> draws it in unit coordinates of the largest
    /// square centred in the rectangle. A primitive's name cannot be taken.
    /// </summary>
    public static void Register(string name, SpriteDrawing drawing)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(drawing);
        if (s_primitives.Contains(name))
            throw new ArgumentException($"'{name}' is one of the engine's own shapes.", nameof(name));
        s_registered[name] = drawing;
    }

    internal static bool TryGetDrawing(string name, out SpriteDrawing drawing) => s_registered.TryGetValue(name, out drawing!);
}
