namespace Throng.Engine.Platform;

/// <summary>The size of the screen in pixels: the window's, or the headless host's virtual screen.</summary>
public sealed class Screen(int width, int height)
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = width;

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = height;

    /// <summary>Raised after the size changes.</summary>
    public event Action? Resized;

    /// <summary>Changes the size (both must be positive) and raises <see cref="Resized"/> if it changed.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height} is not a screen size.");
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}
