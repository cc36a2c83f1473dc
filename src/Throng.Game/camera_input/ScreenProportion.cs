/// <summary>
/// Guesses a screen's proportion as a ratio of small whole numbers, the way the view size is worked out
/// for the scaled drag (the adaptive screen).
/// </summary>
public static class ScreenProportion
{
    /// <summary>The largest part tried on either side of the ratio.</summary>
    public const int LargestPart = 39;

    /// <summary>
    /// The first pair (height part <paramref name="heightPart"/>, width part <paramref name="widthPart"/>),
    /// walking height parts in the outer loop and width parts in the inner one, for which the screen's height
    /// and width split into nearly equal steps (within 4 pixels by whole-pixel division). The first match wins,
    /// so the ratio found is often not the reduced one.
    /// </summary>
    /// <returns>False when no pair up to <see cref="LargestPart"/> matches.</returns>
    public static bool TryFind(int width, int height, out int heightPart, out int widthPart)
    {
        for (int i = 1; i <= LargestPart; i++)
        {
            for (int j = 1; j <= LargestPart; j++)
            {
                if (Math.Abs(height / i - width / j) <= 4)
                {
                    heightPart = i;
                    widthPart = j;
                    return true;
                }
            }
        }
        heightPart = 0;
        widthPart = 0;
        return false;
    }
}
