namespace Throng.Engine.Interface;

/// <summary>
/// The names of the vector sprites that images and decals can show. <see cref="Square"/>,
/// <see cref="Rounded"/>, <see cref="Panel"/>, <see cref="Button"/>, <see cref="ButtonPressed"/>,
/// <see cref="Circle"/>, <see cref="Ring"/>, <see cref="Triangle"/> and <see cref="Arrow"/> stretch over the
/// whole rectangle; the icons keep their shape in the largest centred square. Shapes come in their own
/// colours (gold coins, a red heart; the rest white) multiplied by the image's colour.
/// </summary>
public static class Sprites
{
    /// <summary>A plain filled rectangle.</summary>
    public const string Square = "Square";

    /// <summary>A rectangle with rounded corners.</summary>
    public const string Rounded = "Rounded";

    /// <summary>A rounded panel with a darker rim, behind groups of elements.</summary>
    public const string Panel = "Panel";

    /// <summary>A raised rounded button face.</summary>
    public const string Button = "Button";

    /// <summary>The button face pushed in.</summary>
    public const string ButtonPressed = "ButtonPressed";

    /// <summary>A filled circle.</summary>
    public const string Circle = "Circle";

    /// <summary>A circle's outline.</summary>
    public const string Ring = "Ring";

    /// <summary>A triangle pointing up.</summary>
    public const string Triangle = "Triangle";

    /// <summary>Points up; turn the element to point elsewhere.</summary>
    public const string Arrow = "Arrow";

    /// <summary>A gold coin.</summary>
    public const string Coin = "Coin";

    /// <summary>A crown.</summary>
    public const string Crown = "Crown";

    /// <summary>A five-pointed star.</summary>
    public const string Star = "Star";

    /// <summary>A red heart.</summary>
    public const string Heart = "Heart";

    /// <summary>A lightning bolt.</summary>
    public const string Lightning = "Lightning";

    /// <summary>A flame.</summary>
    public const string Flame = "Flame";

    /// <summary>A person's head and shoulders.</summary>
    public const string Person = "Person";

    /// <summary>The pause sign (two bars).</summary>
    public const string Pause = "Pause";

    /// <summary>The play sign (a triangle pointing right).</summary>
    public const string Play = "Play";

    /// <summary>A tick.</summary>
    public const string Check = "Check";

    /// <summary>A cross.</summary>
    public const string Cross = "Cross";

    /// <summary>A plus sign.</summary>
    public const string Plus = "Plus";

    /// <summary>A pointing hand.</summary>
    public const string Hand = "Hand";

    /// <summary>A splash of paint.</summary>
    public const string Splash = "Splash";

    /// <summary>A phone.</summary>
    public const string Phone = "Phone";

    /// <summary>Every sprite name.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Square, Rounded, Panel, Button, ButtonPressed, Circle, Ring, Triangle, Arrow, Coin, Crown, Star, Heart,
        Lightning, Flame, Person, Pause, Play, Check, Cross, Plus, Hand, Splash, Phone,
    ];

    /// <summary>True for a name the drawing knows.</summary>
    public static bool IsKnown(string? name) => name != null && All.Contains(name);
}
