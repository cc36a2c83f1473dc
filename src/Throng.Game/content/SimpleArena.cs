using System.Numerics;
using Throng.Engine.Scenes;

/// <summary>
/// The walled arena a level is played on until the maps arrive: once the scene's objects exist it hands
/// the home bases to the spawner, and gives every bot crowd a camera probe for its visibility.
/// </summary>
public sealed class SimpleArena : Component
{
    internal PlayerSpawner _playerSpawner = null!;

    /// <summary>Radius of a bot crowd as the camera probe sees it.</summary>
    internal float _crowdRadius;

    protected override void Awake()
    {
        _playerSpawner.Init(Quaternion.Identity);
        foreach (var crowd in _playerSpawner.EnemyCrowds)
        {
            if (crowd is not EnemyCrowd enemy || enemy._cameraVisibleNotifier == null)
                continue;
            var notifier = enemy._cameraVisibleNotifier;
            crowd.Object.AddComponent<CameraVisibilityProbe>(p =>
            {
                p._notifier = notifier;
                p._radius = _crowdRadius;
            });
        }
    }
}
