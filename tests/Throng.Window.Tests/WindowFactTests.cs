/*
 * Checks Display.UnderCi through a fake lookup, so the machine's real environment plays no part.
 */
namespace Throng.Window.Tests;

public class WindowFactTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("false", false)]
    [InlineData(" False ", false)]
    [InlineData("true", true)]
    [InlineData("1", true)]
    [InlineData("yes", true)]
    public void The_CI_variable_set_to_anything_but_empty_0_or_false_means_CI(string? value, bool underCi)
    {
        // Names other than "CI" yield null, so reading another variable would fail the true rows.
        Assert.Equal(underCi, Display.UnderCi(name => name == "CI" ? value : null));
    }
}
