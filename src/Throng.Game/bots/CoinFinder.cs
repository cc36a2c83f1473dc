using System.Collections;
using Throng.Engine.Timing;

/// <summary>
/// The bot graph's coin search: entering it picks a coin of the map's register (waiting for one if there is
/// none), sets it as the walk's target and tells the graph that the bot walks for a coin.
/// </summary>
public sealed class CoinFinder : EnemyBehaviour
{
    private readonly CoinHandler _onCoinCollected;
    private Coin? _subscribedCoin;

    public CoinFinder()
    {
        _onCoinCollected = OnCoinCollected;
    }

    public override void OnEnter()
    {
        // A new search replaces one still waiting for a coin, so no coin is heard twice.
        StopAllTasks();
        Unsubscribe();
        StartTask(CorFindCoin());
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

    private IEnumerator CorFindCoin()
    {
        var variables = _enemyVariables;
        if (variables == null)
            yield break;
        while (Map.Instance is not { CoinsCount: > 0 })
            yield return Wait.EndOfFrame;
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
