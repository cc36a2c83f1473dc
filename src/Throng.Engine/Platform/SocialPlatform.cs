namespace Throng.Engine.Platform;

/// <summary>
/// The social service's start-up: it is initialised once and told each time the app becomes active. Both are
/// recorded in the analytics sink, as "social_initialized" and "app_activated".
/// </summary>
public sealed class SocialPlatform(AnalyticsSink analytics)
{
    /// <summary>The event recorded at initialisation.</summary>
    public const string InitializedEvent = "social_initialized";

    /// <summary>The event recorded at each activation.</summary>
    public const string ActivatedEvent = "app_activated";

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Activations reported so far.</summary>
    public int ActivationCount { get; private set; }

    /// <summary>Initialises the service, then calls <paramref name="completed"/>.</summary>
    public void Initialize(Action? completed = null)
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            analytics.ReportEvent(InitializedEvent);
            analytics.Flush();
        }
        completed?.Invoke();
    }

    /// <summary>Reports that the app became active.</summary>
    public void ActivateApp()
    {
        ActivationCount++;
        analytics.ReportEvent(ActivatedEvent);
        analytics.Flush();
    }
}
