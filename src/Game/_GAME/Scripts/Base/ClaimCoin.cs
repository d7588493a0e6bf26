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
    // callback is made once
    private static readonly WaitSeconds CoinGap = new(0.05f), LastCoinWait = new(1f);
    private Action? _onCoinLanded;
    // A fly after the first allocates nothing: each coin keeps its bob and its flight, the counter
    // its pulse, and the fly its steps, its routine and its sound; each is played again once its
    // last run is over. One still running (a second fly before the first is over) is left to run,
    // and a new one takes its place, as before; a new one is made too for a coin put in another's
    // place in the list.
    private readonly List<Tween?> _bobs = new(), _flights = new();
    private Tween? _pulse, _coinSound;
    private Transform? _pulseTarget;
    private FlySteps? _steps;
    private Routine? _flyRoutine;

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
                    Place(i, coin, spawnLocation);
                    listCoin.Add(coin);
                }
            }
        }
        else
        {
            for (int i = 0; i < listCoin.Count; i++)
            {
                var coin = listCoin[i];
                coin.SetActive(true);
                coin.transform.SetParent(cointParent, false);
                Place(i, coin, spawnLocation);
            }
        }
        if (_coinSound is { IsAlive: false }) _coinSound.Replay();
        else _coinSound = Tweens.After(1f, PlayCoinSound, this);
        if (_steps is null || _flyRoutine is { IsDone: false }) _steps = new FlySteps(this);
        _steps.Reset();
        _flyRoutine = StartRoutine(_steps, _flyRoutine);
    }

    private static void PlayCoinSound()
    {
        var sm = SoundManager.I;
        if (sm.IsAlive()) sm.PlaySound(sm.CollectCoin, 1f);
    }

    private void Place(int index, SceneObject coin, Vector2 spawn)
    {
        float dx = Rand.Range(minX, maxX);
        float dy = Rand.Range(minY, maxY);
        coin.transform.Position = new Vector3(spawn.X + dx, spawn.Y + dy, 0);
        float seconds = Rand.Range(0f, 1f);
        var bob = Slot(_bobs, index);
        if (bob is { IsAlive: false } && ReferenceEquals(bob.Target, coin.transform)) bob.SetDuration(seconds).Replay();
        else _bobs[index] = coin.transform.PunchPosition(new Vector3(0, 30, 0), seconds, 10, 1f).WithEase(Easing.InOutElastic);
    }

    private void FlyCoin(int index)
    {
        var coin = listCoin[index];
        var to = targetPos is not null ? targetPos.Position : coin.transform.Position;
        var flight = Slot(_flights, index);
        if (flight is { IsAlive: false } && ReferenceEquals(flight.Target, coin.transform)) flight.SetEnd(to).SetDuration(duration).Replay();
        else _flights[index] = coin.transform.TweenPosition(to, duration).WithEase(Easing.InBack).OnDone(_onCoinLanded ??= OnCoinLanded);
    }

    private static Tween? Slot(List<Tween?> slots, int index)
    {
        while (slots.Count <= index) slots.Add(null);
        return slots[index];
    }

    private void OnCoinLanded()
    {
        var t = targetPos;
        if (t is null) return;
        Tweens.Stop(t);
        t.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        if (_pulse is { IsAlive: false } && ReferenceEquals(_pulseTarget, t)) _pulse.Replay();
        else
        {
            _pulse = t.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.2f, 10, 1f).WithEase(Easing.InOutElastic);
            _pulseTarget = t;
        }
    }

    public void DeActiveCoins()
    {
        foreach (var coin in listCoin) coin.SetActive(false);
        var done = OnCoinsComplete;
        OnCoinsComplete = null;
        done?.Invoke();
    }

    /// <summary>
    /// The steps of one fly, kept to be run again: from the last coin of the list to the first, one
    /// sets off every <see cref="CoinGap"/>; <see cref="LastCoinWait"/> after the last has set off, the
    /// coins are put away.
    /// </summary>
    private sealed class FlySteps(ClaimCoin claim) : IEnumerator
    {
        private int _next, _stage;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_stage)
            {
                case 0:
                    _next = claim.listCoin.Count - 1;
                    _stage = 1;
                    goto case 1;
                case 1:
                    if (_next >= 0)
                    {
                        claim.FlyCoin(_next--);
                        Current = CoinGap;
                        return true;
                    }
                    _stage = 2;
                    Current = LastCoinWait;
                    return true;
                case 2:
                    _stage = 3;
                    Current = null;
                    claim.DeActiveCoins();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            _stage = 0;
            Current = null;
        }
    }

    protected override void OnUpdate()
    {
        // debug: Space flies coins from the screen origin, once something has set a target
        if (Input.GetKeyDown(Key.Space) && targetPos is not null) SpawnCoins(Vector2.Zero);
    }
}
