/*
 * These tests check the full-screen colour pulse of a world, read through ScreenPulse.Current as a
 * colour with its opacity in W. Frames last 0.1 seconds, so host.Step(5) moves a pulse half a
 * second on.
 */
using System.Numerics;
using Throng.Engine.Platform;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

public class ScreenPulseTests
{
    [Fact]
    public void A_pulse_fades_out_on_real_time_whatever_the_time_scale()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var pulse = ScreenPulse.Of(host.World);
        Assert.Equal(Vector4.Zero, pulse.Current);

        // With the scale at zero, scaled time stands still, so a fade that used it would stay at
        // 0.8 for good.
        host.World.Time.TimeScale = 0f;
        pulse.Start(new Vector4(1f, 0f, 0f, 0.8f), 1f);
        Assert.Equal(0.8f, pulse.Current.W, 4);
        host.Step(5);
        // Half the time gone: the opacity falls with the square of what is left.
        Assert.Equal(0.8f * 0.25f, pulse.Current.W, 3);
        Assert.Equal(new Vector3(1f, 0f, 0f), new Vector3(pulse.Current.X, pulse.Current.Y, pulse.Current.Z));
        host.Step(5);
        Assert.Equal(0f, pulse.Current.W);
    }

    [Fact]
    public void A_weaker_pulse_does_not_cut_a_stronger_one_short_but_a_stronger_one_takes_over()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var pulse = ScreenPulse.Of(host.World);
        pulse.Start(new Vector4(1f, 1f, 1f, 0.6f), 1f);
        pulse.Start(new Vector4(0f, 0f, 1f, 0.2f), 0.2f);
        Assert.Equal(0.6f, pulse.Current.W, 4);
        // The weaker pulse is counted even though the stronger one stays on show.
        Assert.Equal(2, pulse.Count);

        host.Step(5);
        // By now the first pulse is down to 0.6 * 0.25 = 0.15, so an opacity of 0.5 beats it.
        pulse.Start(new Vector4(0f, 1f, 0f, 0.5f), 0.5f);
        Assert.Equal(new Vector4(0f, 1f, 0f, 0.5f), pulse.Current);
        pulse.Start(new Vector4(0f, 1f, 0f, 0.5f), 0f);
        // A pulse of zero length is not counted.
        Assert.Equal(3, pulse.Count);
    }
}
