/*
 * Checks that SocialInit starts the social service a single time and reports an activation at the
 * start and after each return from the background, even across a scene load.
 */
namespace Throng.Game.Tests.Persistence;

public class SocialInitTests
{
    [Fact]
    public void The_service_is_started_once_and_told_of_each_return_from_the_background()
    {
        using var game = new TestGame(FixtureScenes.Levels(1));
        var platform = game.World.Platform;
        game.World.CreateObject("Social").AddComponent<SocialInit>();

        platform.SetApplicationPaused(true);
        platform.SetApplicationPaused(false);
        game.World.Scenes.LoadScene(1);
        game.Host.Step();
        platform.SetApplicationPaused(true);
        platform.SetApplicationPaused(false);

        Assert.True(platform.Social.IsInitialized);
        // One activation comes from the start and one from each of the two returns, 1 + 2 = 3.
        // Loading a scene in between must not add another.
        Assert.Equal(3, platform.Social.ActivationCount);
        Assert.Equal(
        [
            """{"event":"social_initialized","values":{}}""",
            """{"event":"app_activated","values":{}}""",
            """{"event":"app_activated","values":{}}""",
            """{"event":"app_activated","values":{}}""",
        ], game.AnalyticsLines());
    }
}
