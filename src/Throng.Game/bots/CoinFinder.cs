using Throng.Engine.Timing;

/// <summary>
/// The bot graph's coin search: entering it picks a coin of the map's register (waiting for one if there is
/// none), sets it as the walk's target and tells the graph that the bot walks for a coin.
/// </summary>
public sealed class CoinFinder : EnemyBehaviour
{
    private readonly CoinHandler _onCoinCollected;
    private readonly StepRoutine _search;
    private Coin? _subscribedCoin;
    private EnemyVariables? _searchVariables;

    public CoinFinder()
    {
        _onCoinCollected = OnCoinCollected;
        _search = new StepRoutine(CorFindCoin);
    }

    public override void OnEnter()
    {
        // A new search replaces one still waiting for a coin, so no coin is heard twice.
        StopAllTasks();
        Unsubscribe();
        StartTask(_search.Restart());
    }

    /// <summary>Ends the search and forgets the target coin: the bot no longer walks for a coin.</summary>
    public void StopFindCoins()
    {
        StopAllTasks();
        Unsubscribe();
        var variables = _enemyVariables;
        if (variables == null)
            return;
        variables.TargetCoin = null;
        Set(variables.MoveForCoins, false);
        Set(variables.FindCoinsParameter, false);
    }

    /// <summary>The search as one reused routine: a bot searches each time it takes a coin or changes its mind.</summary>
    private bool CorFindCoin(StepRoutine routine)
    {
        if (routine.State == StepState.Fresh)
        {
            _searchVariables = _enemyVariables;
            if (_searchVariables == null)
                return false;
            routine.State = StepState.Resumed;
        }
        var variables = _searchVariables!;
        if (Map.Instance is not { CoinsCount: > 0 })
        {
            routine.Current = Wait.EndOfFrame;
            return true;
        }
        var coins = Map.Instance.CoinsInRegister;
        // The upper end is left out, so the register's last coin is taken only when it is the only one.
        var coin = coins[Random.Range(0, coins.Count - 1)];
        variables.TargetCoin = coin;
        _subscribedCoin = coin;
        coin.Collected += _onCoinCollected;
        variables.TargetPosition = coin.Positon;
        Set(variables.FindCoinsParameter, false);
        Set(variables.IsMovingParameter, true);
        Set(variables.MoveForCoins, true);
        Pass();
        return false;
    }

    private void OnCoinCollected(Coin coin)
    {
        coin.Collected -= _onCoinCollected;
        if (ReferenceEquals(_subscribedCoin, coin))
            _subscribedCoin = null;
        var variables = _enemyVariables;
        if (variables == null || Get(variables.IsDied) || !Get(variables.MoveForCoins))
            return;
        Set(variables.FindCoinsParameter, true);
        Pass();
    }

    private void Unsubscribe()
    {
        if (_subscribedCoin != null)
            _subscribedCoin.Collected -= _onCoinCollected;
        _subscribedCoin = null;
    }
}
