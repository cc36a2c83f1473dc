namespace Throng.Engine.Platform;

/// <summary>
/// The services of the machine the game runs on: the storage folder, analytics, haptics, the social
/// start-up, the target frame rate and the application's pause state. A world starts with services on a
/// temporary folder of its own; the executable gives it <see cref="ForUser"/>, tests a folder they own.
/// </summary>
public sealed class PlatformServices
{
    private bool _applicationPaused;

    /// <summary>Services that keep their files in <paramref name="storage"/>.</summary>
    public PlatformServices(StorageFolder storage)
    {
        Storage = storage;
        Analytics = new AnalyticsSink(storage);
        Social = new SocialPlatform(Analytics);
    }

    /// <summary>Services on the user's data folder.</summary>
    public static PlatformServices ForUser() => new(StorageFolder.ForUser());

    /// <summary>Services on a given folder.</summary>
    public static PlatformServices ForFolder(string path) => new(new StorageFolder(path));

    /// <summary>Services on a fresh temporary folder (created only if something is written).</summary>
    public static PlatformServices Temporary() => new(StorageFolder.CreateTemporary());

    /// <summary>Where files that outlive a run are kept.</summary>
    public StorageFolder Storage { get; }

    /// <summary>The analytics log.</summary>
    public AnalyticsSink Analytics { get; }

    /// <summary>Vibration.</summary>
    public Haptics Haptics { get; } = new();

    /// <summary>The social platform's start-up.</summary>
    public SocialPlatform Social { get; }

    /// <summary>The frame rate the window should aim for; -1 lets it choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>True while the application is paused by the system (minimised, in the background).</summary>
    public bool IsApplicationPaused => _applicationPaused;

    /// <summary>Raised when the application's pause state changes, with the new state.</summary>
    public event Action<bool>? ApplicationPauseChanged;

    /// <summary>Hosts call this when the application goes to the background (true) or comes back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (_applicationPaused == paused)
            return;
        _applicationPaused = paused;
        ApplicationPauseChanged?.Invoke(paused);
    }
}
