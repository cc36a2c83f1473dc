using Throng.Engine.Timing;
using System.Collections;

/// <summary>
/// A bot's crowd. While the camera does not see it its units are switched off: they neither walk, animate
/// nor touch anything, new units join it hidden and without the appear animation, and the re-targeting
/// skips them. The leader, the king and the point totals stay live.
/// </summary>
public sealed class EnemyCrowd : Crowd
{
    internal CameraVisibleNotifier? _cameraVisibleNotifier;

    private bool _isVisible;
    private BoolHandler? _onVisibleChanged;

    /// <summary>The last visibility the notifier reported.</summary>
    public bool IsVisible => _isVisible;

    public override bool TryAddUnit(bool withBounce, CrowdUnit? crowdUnit, bool emmidiete, bool callPoints)
    {
        if (!base.TryAddUnit(_isVisible, crowdUnit, emmidiete, callPoints))
            return false;
        if (!_isVisible)
            CrowdUnits[^1].SetActive(false);
        return true;
    }

    protected override void Awake()
    {
        base.Awake();
        if (_cameraVisibleNotifier != null)
        {
            _onVisibleChanged = OnVisibleChanged;
            _cameraVisibleNotifier.VisibleChanged += _onVisibleChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (_cameraVisibleNotifier != null && _onVisibleChanged != null)
            _cameraVisibleNotifier.VisibleChanged -= _onVisibleChanged;
        base.OnDestroy();
    }

    protected override IEnumerator CorRebindUnits()
    {
        var delay = new ReusableDelay(Time);
        while (true)
        {
            yield return delay.For(Random.Range(0.5f, 1f));
            if (IsAttacked || !_isVisible)
                continue;
            SendUnitsToSlots();
        }
    }

    private void OnVisibleChanged(bool visible)
    {
        _isVisible = visible;
        var units = CrowdUnits;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            unit.SetActive(visible);
            if (!visible)
                _crowdBorder?.RemoveUnit(unit);
        }
    }
}
