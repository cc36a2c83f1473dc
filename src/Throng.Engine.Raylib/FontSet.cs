/*
 * Picks and loads the fonts once, in the constructor, and unloads on Dispose those it loaded
 * itself. Find chooses the paths, Codepoints the characters to rasterise, and TryLoad turns a path
 * into a filtered font or reports failure. A failed regular font falls back to the built-in one,
 * and a failed bold makes Bold the same font as Regular with HasBold false. Loading creates
 * textures, so an instance can be made only once the window and its graphics context exist.
 */
using Raylib_cs;

namespace Throng.Engine.Raylib;

/// <summary>
/// The interface's fonts: a regular and a bold TrueType font found on the system, or the library's
/// built-in font when none is found (bold is then drawn twice, a hair apart).
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales them.</summary>
    private const int BaseSize = 64;

    /// <summary>
    /// Tried from top to bottom; the first pair whose regular file exists wins.
    /// </summary>
    private static readonly (string Regular, string Bold)[] Candidates =
    [
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/freefont/FreeSans.ttf", "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf"),
        ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
        ("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"),
        (Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), "segoeui.ttf"),
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), "segoeuib.ttf")),
        (Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), "arial.ttf"),
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), "arialbd.ttf")),
    ];

    /// <summary>
    /// These flags mark which fonts must be unloaded here. The built-in font belongs to the
    /// library, and Bold may be a mere copy of Regular.
    /// </summary>
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    public FontSet()
    {
        var (regular, bold) = Find();
        var codepoints = Codepoints();
        if (regular != null && TryLoad(regular, codepoints, out var font))
        {
            Regular = font;
            _ownsRegular = true;
            Source = regular;
        }
        else
        {
            Regular = Rl.GetFontDefault();
            Source = "built-in";
        }
        // Bold is tried only beside a loaded regular font, so a bold file is never paired with the
        // built-in one.
        if (_ownsRegular && bold != null && TryLoad(bold, codepoints, out var boldFont))
        {
            Bold = boldFont;
            _ownsBold = true;
            HasBold = true;
        }
        else
        {
            Bold = Regular;
        }
        IsBuiltIn = !_ownsRegular;
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public bool HasBold { get; }
    public bool IsBuiltIn { get; }

    /// <summary>Where the regular font came from (a path, or "built-in").</summary>
    public string Source { get; }

    /// <summary>Extra space between glyphs at a font size (the built-in font needs some).</summary>
    public float Spacing(float fontSize) => IsBuiltIn ? fontSize / 10f : 0f;

    public void Dispose()
    {
        if (_ownsBold)
            Rl.UnloadFont(Bold);
        if (_ownsRegular)
            Rl.UnloadFont(Regular);
    }

    private static (string? Regular, string? Bold) Find()
    {
        foreach (var (regular, bold) in Candidates)
        {
            // A missing bold file does not send the search on to a later pair that has both.
            if (File.Exists(regular))
                return (regular, File.Exists(bold) ? bold : null);
        }
        // Any TrueType font will do before the built-in one.
        foreach (var folder in new[] { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts") })
        {
            if (!Directory.Exists(folder))
                continue;
            // The enumeration is lazy, so an unreadable subfolder can throw as late as
            // FirstOrDefault. Catching it moves on to the next folder.
            try
            {
                // The files are not sorted, so which font comes first depends on the file system.
                var any = Directory.EnumerateFiles(folder, "*.ttf", SearchOption.AllDirectories).FirstOrDefault();
                if (any != null)
                    return (any, null);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return (null, null);
    }

    private static bool TryLoad(string path, int[] codepoints, out Font font)
    {
        font = Rl.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        // When a file can't be loaded, raylib may hand back its default font, which passes as
        // valid. Comparing texture ids detects that, so the caller does not take ownership of it.
        if (!Rl.IsFontValid(font) || font.Texture.Id == Rl.GetFontDefault().Texture.Id)
            return false;
        // Font and its texture are structs: generating mipmaps updates the copy's mipmap count,
        // which must be stored back.
        var texture = font.Texture;
        Rl.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        // Trilinear filtering reads the mipmaps, so it comes after them; it smooths text drawn
        // well below the base size.
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    /// <summary>
    /// Lists the characters that get glyphs: printable ASCII (95), Latin-1 from 160 and Latin
    /// Extended-A (224), and nine symbols, 328 in all. Text using other characters needs them added
    /// here.
    /// </summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 384; c++)
            list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x20AC]);
        return [.. list];
    }
}
