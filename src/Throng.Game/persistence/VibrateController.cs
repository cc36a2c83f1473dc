using Throng.Engine.Scenes;

/// <summary>
/// Light vibrations, at most one per <see cref="GameSettingsScriptable.VibrateDelay"/> seconds of game time
/// and none while the player has switched vibration off.
/// </summary>
public sealed class VibrateController : Component
{
    /// <summary>Game time before which no vibration plays.</summary>
    internal double _timeNextVibrate;

    public static VibrateController? Instance => InstanceTable.OfCurrent<VibrateController>();

    public void VibrateLight()
    {
        var settings = GameSettings.Settings;
        double now = Time.ScaledSeconds;
        if (now < _timeNextVibrate || settings == null || !settings.Vibrate)
            return;
        World.Platform.Haptics.LightTap();
        _timeNextVibrate = now + settings.VibrateDelay;
    }

    protected override void Awake() => World.Instances.Set(this);

    protected override void OnDestroy()
    {
        World.Instances.Release(this);
    }
}
