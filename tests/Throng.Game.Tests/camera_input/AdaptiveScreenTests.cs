/*
 * Checks how the adaptive screen turns a pixel size into a proportion for the log and into
 * Normailize, the factor that scales drags. The fixture sets the size before the scene loads, so
 * the results can be read straight after construction.
 */
using System.Numerics;
using Throng.Engine.Platform;

namespace Throng.Game.Tests.CameraInput;

public sealed class AdaptiveScreenTests
{
    /// <summary>
    /// The proportion is the size reduced to lowest terms: 540 by 960 divided by 60 gives 9:16.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, "Screen has 9:16")]
    [InlineData(540, 960, "Screen has 9:16")]
    [InlineData(1280, 720, "Screen has 16:9")]
    public void The_log_names_the_screens_own_proportion(int width, int height, string line)
    {
        using var input = new InputFixture(width: width, height: height);
        Assert.True(input.Game.Log.Contains(LogLevel.Information, line), string.Join("\n", input.Game.Log.Entries));
        Assert.False(input.Game.Log.Contains(LogLevel.Information, "Screen has 7:4"));
    }

    [Fact]
    public void A_tall_phone_screen_measures_the_drag_on_a_seven_to_four_view()
    {
        using var input = new InputFixture(width: 1080, height: 1920);
        var size = input.Screen.CameraSizePortrait();
        // The view is 10 units high and 10 / 7 * 4, about 5.71, wide, although the screen itself
        // is 9:16.
        Assert.Equal(10f / 7f * 4f, size.X, 1e-5f);
        Assert.Equal(10f, size.Y);
        Assert.Equal(new Vector3(size.X / 1080f, 10f / 1920f, 0f), input.Screen.Normailize);
    }

    [Fact]
    public void An_unrecognised_screen_measures_the_scaled_drag_in_pixels()
    {
        using var input = new InputFixture(sensetivity: 3f, width: 1, height: 4000);
        Assert.True(input.Game.Log.Contains(LogLevel.Information, "Screen proportions not recognized"));
        Assert.Equal(new Vector3(1, 1, 0), input.Screen.Normailize);
        input.Pointer.Press(new Vector2(0, 100));
        input.Pointer.MoveTo(new Vector2(0, 150));
        // With a factor of 1 per pixel, 50 pixels up times the sensitivity of 3 gives 150 along z.
        Assert.Equal(new Vector3(0, 0, 150), input.Scaled[^1]);
    }
}
