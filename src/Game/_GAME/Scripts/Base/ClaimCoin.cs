using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>
/// The coin fly: pooled coins burst around the button that paid them, bob, then fly one after
/// another into the coin counter, which pulses as each lands. The balance is changed by the caller
/// beforehand; this only shows it.
/// </summary>
public class ClaimCoin : Singleton<ClaimCoin>
{
    public Template? coinPrefab;
    public Transform? cointParent;
    public List<SceneObject> listCoin = new();
    public Transform? targetPos;
    public float duration = 1f;
    public int cointAmount;
    public float minX, maxX, minY, maxY;
    private Action? OnCoinsComplete;
    // the waits between coins are shared (each yield starts its own timer), and the landing
    // callback is made once: a fly allocates only its tweens
    private static readonly WaitSeconds CoinGap = new(0.05f), LastCoinWait = new(1f);
    private Action? _onCoinLanded;

    public void SetTargetPos(Transform? target) => targetPos = target;

    public void OnCoinCompleteAction(Action? action) => OnCoinsComplete = action;

    public void SpawnCoins(Vector2 spawnLocation)
    {
        if (listCoin.Count == 0)
        {
            if (coinPrefab is not null)
            {
                for (int i = 0; i < cointAmount; i++)
                {
                    var coin = coinPrefab.Instantiate(cointParent?.sceneObject);
                    Place(coin, spawnLocation);
                    listCoin.Add(coin);
                }
            }
        }
        else
        {
            foreach (var coin in listCoin)
            {
                coin.SetActive(true);
                coin.transform.SetParent(cointParent, false);
                Place(coin, spawnLocation);
            }
        }
        Tweens.After(1f, () =>
        {
            var sm = SoundManager.I;
            if (sm.IsAlive()) sm.PlaySound(sm.CollectCoin, 1f);
        }, this);
        StartRoutine(Fly());
    }

    private void Place(SceneObject coin, Vector2 spawn)
    {
        float dx = Rand.Range(minX, maxX);
        float dy = Rand.Range(minY, maxY);
        coin.transform.Position = new Vector3(spawn.X + dx, spawn.Y + dy, 0);
        coin.transform.PunchPosition(new Vector3(0, 30, 0), Rand.Range(0f, 1f), 10, 1f).WithEase(Easing.InOutElastic);
    }

    private IEnumerator Fly()
    {
        for (int i = listCoin.Count - 1; i >= 0; i--)
        {
            var coin = listCoin[i];
            var to = targetPos is not null ? targetPos.Position : coin.transform.Position;
            coin.transform.TweenPosition(to, duration).WithEase(Easing.InBack).OnDone(_onCoinLanded ??= OnCoinLanded);
            yield return CoinGap;
        }
        yield return LastCoinWait;
        DeActiveCoins();
    }

    private void OnCoinLanded()
    {
        var t = targetPos;
        if (t is null) return;
        Tweens.Stop(t);
        t.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        t.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.2f, 10, 1f).WithEase(Easing.InOutElastic);
    }

    public void DeActiveCoins()
    {
        foreach (var coin in listCoin) coin.SetActive(false);
        var done = OnCoinsComplete;
        OnCoinsComplete = null;
        done?.Invoke();
    }

    protected override void OnUpdate()
    {
        // debug: Space flies coins from the screen origin, once something has set a target
        if (Input.GetKeyDown(Key.Space) && targetPos is not null) SpawnCoins(Vector2.Zero);
    }
}
