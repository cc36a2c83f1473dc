using System.Globalization;
using Throng.Engine.Physics;

/// <summary>
/// The sphere around the human player's base that opens the upgrades panel while the human crowd is near.
/// </summary>
public sealed class DetectSphere : CollisionObject
{
    internal PlayerBase? _playerBase;

    /// <summary>The human crowd came near its base.</summary>
    public event SimpleHandler? GamerEntered;

    /// <summary>The human crowd went away from its base.</summary>
    public event SimpleHandler? GamerLeft;

    public override void CollisionControll(Collider collider, bool enter)
    {
        var crowd = collider.GetComponent<Crowd>();
        if (crowd == null)
        {
            if (Log.IsEnabled(Throng.Engine.Platform.LogLevel.Debug))
                Log.Debug(string.Format(CultureInfo.InvariantCulture, "Detect sphere don't needed collision {0}. Is enter: {1}", collider.Object.Name, enter));
            return;
        }
        var player = crowd.Player;
        if (_playerBase?.Player != player || !player.IsGamer)
            return;
        if (enter)
            GamerEntered?.Invoke();
        else
            GamerLeft?.Invoke();
    }
}
