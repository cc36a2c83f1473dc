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
    public const string Square = "Square";
    public const string Rounded = "Rounded";
    public const string Panel = "Panel";
    public const string Button = "Button";
    public const string ButtonPressed = "ButtonPressed";
    public const string Circle = "Circle";
    public const string Ring = "Ring";
    public const string Triangle = "Triangle";

    /// <summary>Points up; turn the element to point elsewhere.</summary>
    public const string Arrow = "Arrow";
    public const string Coin = "Coin";
    public const string Crown = "Crown";
    public const string Star = "Star";
    public const string Heart = "Heart";
    public const string Lightning = "Lightning";
    public const string Flame = "Flame";
    public const string Person = "Person";
    public const string Pause = "Pause";
    public const string Play = "Play";
    public const string Check = "Check";
    public const string Cross = "Cross";
    public const string Plus = "Plus";
    public const string Hand = "Hand";
    public const string Splash = "Splash";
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
