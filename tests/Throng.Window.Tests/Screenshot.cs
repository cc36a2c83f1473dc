using System.Numerics;
using Raylib_cs;

namespace Throng.Window.Tests;

/// <summary>A PNG read into memory, with pixels addressed from the bottom-left like the game's screen.</summary>
internal sealed class Screenshot
{
    private readonly Color[] _pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static unsafe Screenshot Load(string path)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Width == 0)
            throw new InvalidDataException($"{path} is not a readable image.");
        try
        {
            var colors = Raylib_cs.Raylib.LoadImageColors(image);
            var pixels = new Color[image.Width * image.Height];
            for (int i = 0; i < pixels.Length; i++)
                pixels[i] = colors[i];
            Raylib_cs.Raylib.UnloadImageColors(colors);
            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>The colour at a screen point (pixels from the bottom-left) as floats 0 to 1.</summary>
    public Vector4 At(Vector2 screen) => At((int)MathF.Floor(screen.X), (int)MathF.Floor(screen.Y));

    public Vector4 At(int x, int yFromBottom)
    {
        x = Math.Clamp(x, 0, Width - 1);
        int row = Math.Clamp(Height - 1 - yFromBottom, 0, Height - 1);
        var c = _pixels[row * Width + x];
        return new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    }

    /// <summary>The mean colour of the (2r+1)² pixels about a screen point.</summary>
    public Vector4 Mean(Vector2 screen, int radius = 1)
    {
        var sum = Vector4.Zero;
        int count = 0;
        for (int dy = -radius; dy <= radius; dy++)
        {
            for (int dx = -radius; dx <= radius; dx++)
            {
                sum += At((int)screen.X + dx, (int)screen.Y + dy);
                count++;
            }
        }
        return sum / count;
    }

    /// <summary>How many pixels in a box (pixels from the bottom-left) pass <paramref name="test"/>.</summary>
    public int Count(Vector2 min, Vector2 max, Func<Vector4, bool> test)
    {
        int count = 0;
        for (int y = (int)min.Y; y <= (int)max.Y; y++)
        {
            for (int x = (int)min.X; x <= (int)max.X; x++)
            {
                if (test(At(x, y)))
                    count++;
            }
        }
        return count;
    }
}
