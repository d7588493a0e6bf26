using System.Numerics;

namespace Engine.Tweening;

/// <summary>How a looping tween starts its next round: from the start again, from where the last round
/// ended (the change adds up), or backwards.</summary>
public enum LoopMode { Restart, Incremental, Yoyo }

/// <summary>
/// One running animation of a value over time. It starts counting on the frame's tween step (created
/// before that step, it moves in the same frame), takes its start value when it first runs (after its
/// delay), runs on game time by default, and ends by applying its end value, then calling its completion
/// once. Set-up methods return the tween so they chain.
///
/// A tween bound to a destroyed object (its <see cref="Target"/>, or the owner of a target component or
/// transform) is dropped without completing. An exception in a callback or a setter is logged and ends
/// that tween; the frame goes on.
/// </summary>
public abstract class Tween
{
    internal object? target;
    internal Engine.EngineObject? owner;
    private float _duration;
    private float _delay;
    // read from the clock, as routines do: the round began at _roundStart, the last step saw _seen
    private double _roundStart, _seen;
    private bool _begun, _counting;
    private int _loops = 1, _loopsDone;
    private LoopMode _loopMode;
    private Easing _easing = Easing.Default;
    private Action? _onDone, _onStep;
    private bool _started, _paused;
    internal bool realTime;
    internal bool alive = true;
    internal bool keepWhenDone;
    internal bool queued;
    // which run of the tween the running list's entry is for: a replay starts a new run
    internal int run;

    public object? Target => target;
    public float Duration => _duration;
    public Easing Easing => _easing;
    public int Loops => _loops;
    /// <summary>Seconds into the current round.</summary>
    public float Elapsed => _counting ? (float)Math.Max(0, _seen - _roundStart) : 0f;
    public int CompletedLoops => _loopsDone;
    /// <summary>True until the tween completed or was stopped.</summary>
    public bool IsAlive => alive;
    public bool IsPlaying => alive && !_paused && !IsFinished;
    public bool IsFinished { get; private set; }

    protected Tween(float duration) { _duration = float.IsNaN(duration) ? 0f : MathF.Max(0f, duration); }

    // ---- set-up ---------------------------------------------------------------------------------

    public Tween WithEase(Easing easing) { _easing = easing; return this; }

    /// <summary>Runs <paramref name="loops"/> rounds in all (-1: without end).</summary>
    public Tween Repeat(int loops, LoopMode mode = LoopMode.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopMode = mode;
        return this;
    }

    public Tween WithDelay(float seconds) { _delay = MathF.Max(0f, seconds); return this; }

    /// <summary>Called once, after the end value is applied.</summary>
    public Tween OnDone(Action action) { _onDone = action; return this; }

    /// <summary>Called after each step's value is applied.</summary>
    public Tween OnStep(Action action) { _onStep = action; return this; }

    /// <summary>Ties the tween to a target: <see cref="Tweens.Stop"/> on it stops this tween, and when it
    /// is a destroyed engine object the tween is dropped.</summary>
    public Tween BindTo(object target)
    {
        this.target = target;
        owner = Tweens.OwnerOf(target);
        return this;
    }

    /// <summary>A new length for the next run (for a tween kept to be played again).</summary>
    public Tween SetDuration(float seconds)
    {
        _duration = float.IsNaN(seconds) ? 0f : MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>A new end value for the next run of a move, scale or vector tween (for one kept to be
    /// played again). Other kinds have no vector end and refuse it.</summary>
    public Tween SetEnd(Vector3 end)
    {
        if (!ChangeEnd(end)) throw new InvalidOperationException($"a {GetType().Name} has no vector end");
        return this;
    }

    /// <summary>Counts real (unscaled, uncapped) time instead of game time.</summary>
    public Tween OnRealTime(bool real = true) { realTime = real; return this; }

    // ---- control ---------------------------------------------------------------------------------

    public void Pause() => _paused = true;
    public void Play()
    {
        _paused = false;
        if (!alive && keepWhenDone) { alive = true; Tweens.Requeue(this); }
    }

    /// <summary>Back to the start value and playing from the beginning (delay included).</summary>
    public void Restart()
    {
        if (_started) ApplySafely(0f, 0);
        _begun = _counting = false; _loopsDone = 0; IsFinished = false; _paused = false;
        if (!alive) { alive = true; Tweens.Requeue(this); }
    }

    /// <summary>
    /// Plays the tween again as if it had just been made: it takes its place behind the running tweens,
    /// waits its delay, then reads its start value afresh from what it moves. Its set-up (ease, loops,
    /// delay, callbacks, binding) stays. A run still going ends without completing, as a stop would end
    /// it. A finished tween kept this way plays again without allocating.
    /// </summary>
    public Tween Replay()
    {
        _begun = _counting = _started = false;
        _loopsDone = 0;
        IsFinished = false;
        _paused = false;
        alive = true;
        Rewind();
        if (Runtime.HasCurrent) Runtime.Current.GetSystem<TweenSystem>().AddRun(this);
        return this;
    }

    /// <summary>Ends the tween. With <paramref name="complete"/> it jumps to the end and runs its completion;
    /// without, the completion is dropped.</summary>
    public void Stop(bool complete = false)
    {
        if (!alive) return;
        if (complete)
        {
            if (!_started) { _started = true; Capture(); }
            int last = _loops < 0 ? _loopsDone : _loops - 1;
            ApplyEnd(last);
            alive = false;
            IsFinished = true;
            var done = _onDone;
            done?.Invoke();
            return;
        }
        alive = false;
    }

    // ---- stepping --------------------------------------------------------------------------------

    /// <summary>Advances to the frame whose clocks read <paramref name="gameNow"/> and <paramref name="realNow"/>
    /// (the frame lasted <paramref name="gameDelta"/> and <paramref name="realDelta"/>); false once the tween
    /// is over. Time is measured from the clock, so a round ends on the frame the clock reaches its end
    /// (within <see cref="Runtime.TimeEpsilon"/>), however the frames divide it.</summary>
    internal bool Step(double gameNow, double gameDelta, double realNow, double realDelta)
    {
        if (!alive) return false;
        if (owner is not null && owner.IsDestroyed) { alive = false; return false; }
        double now = realTime ? realNow : gameNow;
        if (!_begun)
        {
            // counting starts from the frame before this step: a tween made before the step moves in it
            _begun = true;
            _seen = now - (realTime ? realDelta : gameDelta);
            _roundStart = _seen + _delay;
        }
        if (_paused || IsFinished)
        {
            // time spent paused does not count
            _roundStart += now - _seen;
            _seen = now;
            return _paused || keepWhenDone;
        }
        _seen = now;
        if (!_counting)
        {
            if (now + Runtime.TimeEpsilon < _roundStart) return true;
            _counting = true;
        }
        if (!_started) { _started = true; Capture(); }
        while (_duration <= 0f || now + Runtime.TimeEpsilon >= _roundStart + _duration)
        {
            _loopsDone++;
            if (_loops >= 0 && _loopsDone >= _loops)
            {
                ApplyEnd(_loopsDone - 1);
                _onStep?.Invoke();
                IsFinished = true;
                if (!keepWhenDone) alive = false;
                _onDone?.Invoke();
                return keepWhenDone && alive;
            }
            if (_duration <= 0f)
            {
                // an endless zero-length tween: one round a frame
                ApplyEnd(_loopsDone - 1);
                _onStep?.Invoke();
                _roundStart = now;
                return true;
            }
            _roundStart += _duration;
        }
        float t = (float)Math.Clamp((now - _roundStart) / _duration, 0, 1);
        int round = _loopsDone;
        if (_loopMode == LoopMode.Yoyo && (round & 1) == 1) t = 1f - t;
        Apply(Easings.Evaluate(_easing, t), _loopMode == LoopMode.Incremental ? round : 0);
        _onStep?.Invoke();
        return true;
    }

    private void ApplyEnd(int round)
    {
        float t = _loopMode == LoopMode.Yoyo && (round & 1) == 1 ? 0f : 1f;
        Apply(t == 1f ? EndProgress() : Easings.Evaluate(_easing, 0f), _loopMode == LoopMode.Incremental ? round : 0);
    }

    /// <summary>The eased progress applied at the end: 1 for every curve.</summary>
    protected virtual float EndProgress() => 1f;

    private void ApplySafely(float eased, int round)
    {
        try { Apply(eased, round); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>Forgets what a run left behind, before a <see cref="Replay"/>.</summary>
    protected virtual void Rewind() { }

    /// <summary>Takes a new vector end value; false for kinds without one.</summary>
    protected virtual bool ChangeEnd(Vector3 end) => false;

    /// <summary>Reads the start value from the target (when the tween first runs).</summary>
    protected virtual void Capture() { }

    /// <summary>Applies the value at eased progress <paramref name="eased"/> of round <paramref name="round"/>
    /// (rounds count only for incremental loops: the change of each earlier round is added).</summary>
    protected abstract void Apply(float eased, int round);
}
