/// <summary>The king of a bot crowd: it starts running when the level starts and dies as soon as its crowd is empty.</summary>
public sealed class EnemyKing : King
{
    private LevelHandler? _onLevelStarted;

    protected override void Start()
    {
        base.Start();
        if (LevelController.Instance != null)
        {
            _onLevelStarted = OnLevelStarted;
            LevelController.Instance.LevelStarted += _onLevelStarted;
        }
    }

    protected override void OnDestroy()
    {
        if (_onLevelStarted != null && LevelController.Instance != null)
            LevelController.Instance.LevelStarted -= _onLevelStarted;
        base.OnDestroy();
    }

    protected override void OnUnitRemoved(Unit unit)
    {
        base.OnUnitRemoved(unit);
        if (_crowd.UnitsCount == 0)
            Kill();
    }

    private void OnLevelStarted() => SetMove(true);
}
