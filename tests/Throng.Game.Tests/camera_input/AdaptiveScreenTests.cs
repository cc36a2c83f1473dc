using System.Numerics;
using Throng.Engine.Platform;

namespace Throng.Game.Tests.CameraInput;

public sealed class AdaptiveScreenTests
{
    [Fact]
    public void A_tall_phone_screen_reads_as_seven_to_four()
    {
        using var input = new InputFixture(width: 1080, height: 1920);
        Assert.True(input.Game.Log.Contains(LogLevel.Information, "Screen has 7:4"));
        var size = input.Screen.CameraSizePortrait();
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
        Assert.Equal(new Vector3(0, 0, 150), input.Scaled[^1]);
    }
}
