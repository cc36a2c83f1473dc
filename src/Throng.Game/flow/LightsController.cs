/*
 * Awake publishes the component, so PlayerSpawner can reach it to set the rotation, and Start
 * subscribes to the level controller's game view event. That event starts a task that dims the
 * menu light frame by frame and destroys it at zero. OnDestroy undoes the subscription and the
 * publication.
 */
using System.Collections;
using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

/// <summary>Turns the lighting with the map and fades out the menu light when the game view opens.</summary>
public sealed class LightsController : Component
{
    internal Light? _mainMenuLight;
    internal float _downLightSpeed;

    private LevelHandler? _onGameViewShown;

    public static LightsController? Instance => InstanceTable.OfCurrent<LightsController>();

    /// <summary>The menu light while it exists.</summary>
    public Light? MainMenuLight => Component.Exists(_mainMenuLight) ? _mainMenuLight : null;

    /// <summary>Turns the lights by the inverse of the map's rotation.</summary>
    public void SetRotation(Quaternion rotation) => Transform.Rotation = Quaternion.Inverse(rotation);

    protected override void Awake() => World.Instances.Set(this);

    protected override void Start()
    {
        if (LevelController.Instance == null)
            return;
        // Kept in a field so OnDestroy removes this same delegate; null there means Start never
        // subscribed.
        _onGameViewShown = OnGameViewShown;
        LevelController.Instance.GameViewShown += _onGameViewShown;
    }

    protected override void OnDestroy()
    {
        if (_onGameViewShown != null && LevelController.Instance != null)
            LevelController.Instance.GameViewShown -= _onGameViewShown;
        World.Instances.Release(this);
    }

    private void OnGameViewShown() => StartTask(CorDownLight());

    private IEnumerator CorDownLight()
    {
        while (true)
        {
            // Read again after every wait, since the light may be destroyed between frames.
            var light = _mainMenuLight;
            if (!Component.Exists(light))
                yield break;
            // The exact comparison works because the clamp below lands on 0: at 0.1 with a step of
            // 0.25, Max gives 0, not -0.15.
            if (light!.Intensity == 0f)
            {
                light.Destroy();
                yield break;
            }
            light.Intensity = Math.Max(0f, light.Intensity - _downLightSpeed * Time.DeltaTime);
            yield return Wait.EndOfFrame;
        }
    }
}
