using System.Numerics;
using Throng.Engine.Scenes;

/// <summary>
/// A place on the map where a bonus pickup can stand. It is busy while a pickup stands on it and frees
/// itself when that pickup is collected from it.
/// </summary>
public sealed class BonusPoint : Component
{
    private readonly SimpleHandler _onBonusCollected;
    private Bonuse? _bonus;
    private bool _isBusy;

    public BonusPoint()
    {
        _onBonusCollected = OnBonusCollected;
    }

    // The pickup stands here as a child: room for it now.
    protected override void Awake() => Transform.ReserveChildren(1);

    /// <summary>The pickup standing here, or null.</summary>
    public Bonuse? Bonus => _bonus;

    public bool IsBusy => _isBusy;

    public Vector3 Position => Transform.Position;

    /// <summary>Puts <paramref name="bonus"/> on this point: the point turns with the map and is busy until the pickup is collected from it.</summary>
    public void SetBonus(Bonuse bonus)
    {
        Transform.Rotation = MapCreator.Instance?.GlobalRotation ?? Quaternion.Identity;
        if (_bonus != null && _bonus != bonus)
            _bonus.Collected -= _onBonusCollected;
        if (_bonus != bonus)
            bonus.Collected += _onBonusCollected;
        _bonus = bonus;
        _isBusy = true;
        BonusController.Instance?.SetBusy(this);
    }

    protected override void OnDestroy()
    {
        if (_bonus != null)
            _bonus.Collected -= _onBonusCollected;
        _bonus = null;
    }

    private void OnBonusCollected()
    {
        // A bot's pickup is placed again on another point before it tells of its collection; that point hears
        // the notice too, but the pickup stands on it now, so only the point it was collected from is freed.
        if (_bonus == null || _bonus.CollectedFrom != this)
            return;
        _bonus.Collected -= _onBonusCollected;
        _bonus = null;
        _isBusy = false;
        BonusController.Instance?.SetFree(this);
    }
}
