using Throng.Engine.Scenes;

/// <summary>
/// Starts the social service and tells it when the app becomes active: at creation and whenever the
/// application comes back from the background. Lives for the whole run.
/// </summary>
public sealed class SocialInit : Component
{
    protected override void Awake()
    {
        Object.SurviveSceneLoads();
        World.Platform.ApplicationPauseChanged += OnApplicationPause;
        Activate();
    }

    protected override void OnDestroy() => World.Platform.ApplicationPauseChanged -= OnApplicationPause;

    private void OnApplicationPause(bool paused)
    {
        if (!paused)
            Activate();
    }

    private void Activate()
    {
        var social = World.Platform.Social;
        if (social.IsInitialized)
            social.ActivateApp();
        else
            social.Initialize(social.ActivateApp);
    }
}
