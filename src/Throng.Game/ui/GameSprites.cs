/*
 * Maps icon names to drawing callbacks written in a unit square, x to the right and y upwards, so
 * an icon scales to any side length. Register hands the engine one callback per name; the
 * callbacks capture nothing and take their colours from the static palette or from literals.
 * Shapes are layered in call order, so a later one covers an earlier one and reordering calls
 * changes the picture. ForPlace picks one of these names for a finishing place, and the result
 * screen uses it as its image's sprite.
 */
using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Rendering;

/// <summary>
/// The game's own icons, drawn as vector shapes so they stay crisp at any window size. The engine draws its
/// primitive shapes; these are registered with it once the game's scenes are built.
/// </summary>
public static class GameSprites
{
    /// <summary>
    /// The name is the key an icon is registered under and the string an image holds. Nothing ties
    /// the three places together at compile time: a new icon needs its constant, an entry in All
    /// and a Register call.
    /// </summary>
    public const string Coin = "Coin";
    public const string Crown = "Crown";
    public const string Star = "Star";
    public const string Heart = "Heart";
    public const string Lightning = "Lightning";
    public const string Flame = "Flame";
    public const string Person = "Person";
    public const string Crowd = "Crowd";
    public const string Pause = "Pause";
    public const string Play = "Play";
    public const string Check = "Check";
    public const string Cross = "Cross";
    public const string Plus = "Plus";
    public const string Hand = "Hand";
    public const string Splash = "Splash";
    public const string Phone = "Phone";
    public const string Restart = "Restart";
    public const string Shield = "Shield";
    public const string Sword = "Sword";
    public const string MedalSilver = "Medal Silver";
    public const string MedalBronze = "Medal Bronze";
    public const string MedalPlain = "Medal Plain";

    /// <summary>
    /// Metals come in a light and a dark shade: the dark one is laid down first as the rim, the
    /// light one over it as the face.
    /// </summary>
    private static readonly Vector4 Gold = Colors.FromBytes(0xFF, 0xC8, 0x3A);
    private static readonly Vector4 DarkGold = Colors.FromBytes(0xE0, 0x9A, 0x1E);
    private static readonly Vector4 Red = Colors.FromBytes(0xE8, 0x40, 0x4A);
    private static readonly Vector4 Yellow = Colors.FromBytes(0xFF, 0xD2, 0x3C);
    private static readonly Vector4 Orange = Colors.FromBytes(0xFF, 0x7A, 0x2A);
    private static readonly Vector4 White = Colors.White;
    private static readonly Vector4 Silver = Colors.FromBytes(0xD8, 0xDE, 0xE6);
    private static readonly Vector4 DarkSilver = Colors.FromBytes(0x9A, 0xA4, 0xB2);
    private static readonly Vector4 Bronze = Colors.FromBytes(0xE0, 0x8E, 0x52);
    private static readonly Vector4 DarkBronze = Colors.FromBytes(0xA8, 0x5C, 0x2C);
    private static readonly Vector4 Plain = Colors.FromBytes(0x7C, 0x86, 0x9A);
    private static readonly Vector4 DarkPlain = Colors.FromBytes(0x56, 0x5E, 0x70);

    /// <summary>Every icon of the game.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Coin, Crown, Star, Heart, Lightning, Flame, Person, Crowd, Pause, Play, Check, Cross, Plus, Hand, Splash, Phone,
        Restart, Shield, Sword, MedalSilver, MedalBronze, MedalPlain,
    ];

    /// <summary>The picture of a finishing place: the crown for the winner, silver and bronze medals for the next
    /// two, a plain grey one below, so a 4th place never looks like a win.</summary>
    public static string ForPlace(int place) => place switch
    {
        1 => Crown,
        2 => MedalSilver,
        3 => MedalBronze,
        _ => MedalPlain,
    };

    /// <summary>Registers every icon with the engine's sprite registry (again is harmless).</summary>
    public static void Register()
    {
        Sprites.Register(Coin, static (in SpriteWriter w) =>
        {
            // The gold face is smaller than the dark disc and sits 0.03 higher, so the rim shows
            // 0.09 thick at the bottom but 0.03 at the top, which gives the coin its thickness.
            w.Ellipse(0.5f, 0.5f, 0.5f, 0.5f, 32, DarkGold);
            w.Ellipse(0.5f, 0.53f, 0.44f, 0.44f, 32, Gold);
            w.EllipseRing(0.5f, 0.53f, 0.32f, 0.26f, 32, DarkGold);
        });
        Sprites.Register(Crown, static (in SpriteWriter w) =>
        {
            // The band reaches 0.46 while the spikes start at 0.45; that overlap keeps a seam from
            // opening between them at small sizes.
            w.Rect(0.1f, 0.15f, 0.9f, 0.46f, Gold);
            w.Triangle(new(0.1f, 0.45f), new(0.38f, 0.45f), new(0.06f, 0.82f), Gold);
            w.Triangle(new(0.3f, 0.45f), new(0.7f, 0.45f), new(0.5f, 0.88f), Gold);
            w.Triangle(new(0.62f, 0.45f), new(0.9f, 0.45f), new(0.94f, 0.82f), Gold);
            w.Ellipse(0.06f, 0.84f, 0.055f, 0.055f, 12, Gold);
            w.Ellipse(0.5f, 0.9f, 0.055f, 0.055f, 12, Gold);
            w.Ellipse(0.94f, 0.84f, 0.055f, 0.055f, 12, Gold);
            // Drawn after the gold band, over its lowest part, to leave a dark hem.
            w.Rect(0.1f, 0.15f, 0.9f, 0.24f, DarkGold);
        });
        Sprites.Register(Star, static (in SpriteWriter w) => w.Star(0.5f, 0.47f, 0.5f, 0.21f, 5, Yellow));
        Sprites.Register(Heart, static (in SpriteWriter w) =>
        {
            // The lobes span 0.06 to 0.52 and 0.48 to 0.94, so they overlap in the middle; the
            // four-cornered shape below adds the point and fills the space under the notch.
            w.Ellipse(0.29f, 0.66f, 0.23f, 0.23f, 24, Red);
            w.Ellipse(0.71f, 0.66f, 0.23f, 0.23f, 24, Red);
            w.Polygon(Red, new(0.07f, 0.6f), new(0.5f, 0.08f), new(0.93f, 0.6f), new(0.5f, 0.7f));
        });
        Sprites.Register(Lightning, static (in SpriteWriter w) =>
        {
            // The two triangles overlap between heights 0.42 and 0.58, and that shared strip makes
            // the jog of the bolt.
            w.Triangle(new(0.64f, 0.97f), new(0.2f, 0.42f), new(0.58f, 0.42f), Yellow);
            w.Triangle(new(0.42f, 0.58f), new(0.8f, 0.58f), new(0.34f, 0.03f), Yellow);
        });
        Sprites.Register(Flame, static (in SpriteWriter w) =>
        {
            w.Ellipse(0.5f, 0.36f, 0.32f, 0.32f, 24, Orange);
            // The base sits where the circle is as wide as the triangle: at height 0.44, 0.08
            // above the centre, the half width is sqrt(0.32² - 0.08²) = 0.31, giving 0.19 to 0.81.
            // Move one without the other and the outline gets a step.
            w.Triangle(new(0.19f, 0.44f), new(0.81f, 0.44f), new(0.5f, 0.99f), Orange);
            w.Ellipse(0.5f, 0.3f, 0.17f, 0.17f, 16, Yellow);
            w.Triangle(new(0.34f, 0.34f), new(0.66f, 0.34f), new(0.5f, 0.7f), Yellow);
        });
        Sprites.Register(Person, static (in SpriteWriter w) =>
        {
            w.Ellipse(0.5f, 0.79f, 0.17f, 0.17f, 20, White);
            // Corners are given as fractions of the icon, but the corner radius is multiplied by
            // IconSide: at a side of 50, 0.16 becomes 8. The other rounded rectangles here do the
            // same.
            w.RoundedRect(0.2f, 0.04f, 0.8f, 0.58f, 0.16f * w.IconSide, White);
        });
        Sprites.Register(Crowd, static (in SpriteWriter w) =>
        {
            // Two figures behind, one in front.
            var back = new Vector4(0.82f, 0.82f, 0.86f, 1f);
            // The rear pair is greyer and goes first, because the front body (0.24 to 0.76) covers
            // their inner edges and must stand out from them.
            w.Ellipse(0.22f, 0.74f, 0.12f, 0.12f, 16, back);
            w.RoundedRect(0.02f, 0.2f, 0.42f, 0.58f, 0.1f * w.IconSide, back);
            w.Ellipse(0.78f, 0.74f, 0.12f, 0.12f, 16, back);
            w.RoundedRect(0.58f, 0.2f, 0.98f, 0.58f, 0.1f * w.IconSide, back);
            w.Ellipse(0.5f, 0.66f, 0.15f, 0.15f, 18, White);
            w.RoundedRect(0.24f, 0.02f, 0.76f, 0.48f, 0.13f * w.IconSide, White);
        });
        Sprites.Register(Pause, static (in SpriteWriter w) =>
        {
            w.Rect(0.22f, 0.12f, 0.42f, 0.88f, White);
            w.Rect(0.58f, 0.12f, 0.78f, 0.88f, White);
        });
        Sprites.Register(Play, static (in SpriteWriter w) => w.Triangle(new(0.25f, 0.1f), new(0.88f, 0.5f), new(0.25f, 0.9f), White));
        Sprites.Register(Check, static (in SpriteWriter w) =>
        {
            w.Segment(new(0.12f, 0.52f), new(0.4f, 0.22f), 0.16f, White);
            w.Segment(new(0.4f, 0.22f), new(0.88f, 0.8f), 0.16f, White);
            // A disc of half the stroke width, 0.08 for 0.16, fills the wedge left open where the
            // two strokes meet at an angle.
            w.Ellipse(0.4f, 0.22f, 0.08f, 0.08f, 12, White);
        });
        Sprites.Register(Cross, static (in SpriteWriter w) =>
        {
            w.Segment(new(0.18f, 0.18f), new(0.82f, 0.82f), 0.18f, White);
            w.Segment(new(0.18f, 0.82f), new(0.82f, 0.18f), 0.18f, White);
        });
        Sprites.Register(Plus, static (in SpriteWriter w) =>
        {
            w.Rect(0.4f, 0.1f, 0.6f, 0.9f, White);
            w.Rect(0.1f, 0.4f, 0.9f, 0.6f, White);
        });
        Sprites.Register(Hand, static (in SpriteWriter w) =>
        {
            // The finger runs down to 0.42, inside the palm that ends at 0.56, so its rounded
            // lower end is hidden.
            w.RoundedRect(0.42f, 0.42f, 0.6f, 0.96f, 0.09f * w.IconSide, White);
            w.RoundedRect(0.24f, 0.04f, 0.8f, 0.56f, 0.14f * w.IconSide, White);
            w.Ellipse(0.25f, 0.42f, 0.1f, 0.15f, 16, White);
        });
        Sprites.Register(Splash, static (in SpriteWriter w) =>
        {
            // Four of the drops just touch the blob; the top one stands clear by 0.03 (0.91 - 0.06
            // against 0.5 + 0.32).
            w.Ellipse(0.5f, 0.5f, 0.32f, 0.32f, 28, White);
            w.Ellipse(0.17f, 0.7f, 0.09f, 0.09f, 12, White);
            w.Ellipse(0.83f, 0.66f, 0.1f, 0.1f, 12, White);
            w.Ellipse(0.7f, 0.17f, 0.08f, 0.08f, 12, White);
            w.Ellipse(0.22f, 0.24f, 0.07f, 0.07f, 12, White);
            w.Ellipse(0.5f, 0.91f, 0.06f, 0.06f, 12, White);
        });
        Sprites.Register(Phone, static (in SpriteWriter w) =>
        {
            w.RoundedRect(0.32f, 0.08f, 0.68f, 0.92f, 0.08f * w.IconSide, White);
            w.Rect(0.37f, 0.22f, 0.63f, 0.8f, new Vector4(0.55f, 0.55f, 0.6f, 1f));
            w.Rect(0.14f, 0.35f, 0.2f, 0.65f, White);
            w.Rect(0.8f, 0.35f, 0.86f, 0.65f, White);
        });
        Sprites.Register(Restart, static (in SpriteWriter w) =>
        {
            // Three quarters of a ring and an arrow head at its open end.
            const int Segments = 18;
            for (int i = 0; i < Segments; i++)
            {
                // Angles run from 90 to 360 degrees in 18 steps of 15, leaving the upper right
                // quarter open. The product with 1.5f comes first, so i / Segments is never an
                // integer division. One step's end angle is the next one's start, which keeps the
                // ring joined.
                float a0 = MathF.PI * (0.5f + 1.5f * i / Segments);
                float a1 = MathF.PI * (0.5f + 1.5f * (i + 1) / Segments);
                w.Segment(new(0.5f + 0.34f * MathF.Cos(a0), 0.5f + 0.34f * MathF.Sin(a0)),
                    new(0.5f + 0.34f * MathF.Cos(a1), 0.5f + 0.34f * MathF.Sin(a1)), 0.13f, White);
            }
            // The head straddles the ring's start at (0.5, 0.84) and points right into the gap, so
            // the arrow reads as clockwise.
            w.Triangle(new(0.5f, 0.98f), new(0.5f, 0.62f), new(0.76f, 0.8f), White);
        });
        Sprites.Register(Shield, static (in SpriteWriter w) =>
        {
            w.Polygon(White, new(0.12f, 0.9f), new(0.88f, 0.9f), new(0.88f, 0.45f), new(0.5f, 0.04f), new(0.12f, 0.45f));
            // Shades the right half over the white shield. It repeats the outline's right-hand
            // corners, so a change to the outline has to be made in both.
            w.Polygon(new Vector4(0.75f, 0.78f, 0.85f, 1f), new(0.5f, 0.9f), new(0.88f, 0.9f), new(0.88f, 0.45f), new(0.5f, 0.04f));
        });
        Sprites.Register(Sword, static (in SpriteWriter w) =>
        {
            w.Segment(new(0.22f, 0.22f), new(0.86f, 0.86f), 0.12f, White);
            // The guard crosses the blade at a right angle, its middle exactly on the blade's
            // lower end (0.22, 0.22), and covers that end.
            w.Segment(new(0.1f, 0.34f), new(0.34f, 0.1f), 0.1f, Gold);
            w.Segment(new(0.06f, 0.06f), new(0.2f, 0.2f), 0.1f, DarkGold);
        });
        Sprites.Register(MedalSilver, static (in SpriteWriter w) => DrawMedal(w, DarkSilver, Silver));
        Sprites.Register(MedalBronze, static (in SpriteWriter w) => DrawMedal(w, DarkBronze, Bronze));
        Sprites.Register(MedalPlain, static (in SpriteWriter w) => DrawMedal(w, DarkPlain, Plain));
    }

    /// <summary>
    /// Both colours have the same type, so swapped arguments would still compile: the dark rim
    /// comes first, then the face.
    /// </summary>
    private static void DrawMedal(in SpriteWriter w, Vector4 rim, Vector4 face)
    {
        // The ribbons cross, red over blue, and end at 0.55, behind the disc whose top is at 0.66;
        // they must be drawn before it to hide their cut ends.
        w.Polygon(new Vector4(0.25f, 0.5f, 0.95f, 1f), new(0.2f, 1f), new(0.4f, 1f), new(0.56f, 0.55f), new(0.36f, 0.55f));
        w.Polygon(new Vector4(0.9f, 0.25f, 0.3f, 1f), new(0.6f, 1f), new(0.8f, 1f), new(0.64f, 0.55f), new(0.44f, 0.55f));
        w.Ellipse(0.5f, 0.34f, 0.32f, 0.32f, 28, rim);
        w.Ellipse(0.5f, 0.35f, 0.26f, 0.26f, 28, face);
    }
}
