/*
 * Checks that a screen size is matched to a pair of small whole numbers, height part first, and
 * that extreme shapes match none.
 */
namespace Throng.Game.Tests.CameraInput;

public sealed class ScreenProportionTests
{
    [Theory]
    [InlineData(1080, 1920, 7, 4)]
    [InlineData(720, 1280, 7, 4)]
    [InlineData(1080, 2340, 11, 5)]
    [InlineData(1536, 2048, 4, 3)]
    [InlineData(540, 960, 7, 4)]
    [InlineData(1000, 1000, 1, 1)]
    public void The_first_matching_pair_wins(int width, int height, int heightPart, int widthPart)
    {
        // The match is approximate: 1920 / 1080 is about 1.78 and is accepted as 7 / 4 = 1.75.
        Assert.True(ScreenProportion.TryFind(width, height, out int i, out int j));
        Assert.Equal((heightPart, widthPart), (i, j));
    }

    [Theory]
    [InlineData(1, 100_000)]
    [InlineData(100_000, 1)]
    public void A_proportion_far_outside_the_table_is_not_recognised(int width, int height)
    {
        Assert.False(ScreenProportion.TryFind(width, height, out _, out _));
    }
}
