using System.Numerics;

namespace Engine;

/// <summary>
/// Simple billboard particles: <see cref="Play"/> fires a burst of <see cref="count"/> particles from
/// the object's position (restarting when already playing), optionally followed by a steady
/// <see cref="emissionRate"/> until <see cref="Stop"/>. Each particle flies out at <see cref="speed"/>,
/// lives <see cref="lifetime"/> seconds and fades from the start to the end colour and size. The
/// particle store is allocated once and reused, so playing allocates nothing.
/// With <see cref="screenSpace"/> the system works in screen pixels (origin bottom left; a UI
/// object's position is its screen position) and is drawn above the UI.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public int count = 20;
    public float lifetime = 0.8f;
    public float speed = 3f;
    public float size = 0.2f;
    public float endSize = 0.05f;
    public Color startColor = Color.White;
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Downward acceleration in units (or pixels) per second squared.</summary>
    public float gravity = 2f;
    /// <summary>Particles per second after the burst, while playing; 0 for a burst only.</summary>
    public float emissionRate;
    /// <summary>How long the steady emission lasts after <see cref="Play"/>; 0 = until stopped.</summary>
    public float duration;
    /// <summary>0 sends particles along the object's up axis only, 1 in every direction.</summary>
    public float spread = 1f;
    public bool screenSpace;
    public bool playOnEnable;

    private Vector3[] _pos = Array.Empty<Vector3>();
    private Vector3[] _vel = Array.Empty<Vector3>();
    private float[] _age = Array.Empty<float>();
    private float[] _life = Array.Empty<float>();
    private int _alive;
    private bool _emitting;
    private float _emitAccumulator, _emitTime;

    public bool isPlaying => _emitting || _alive > 0;
    public bool isEmitting => _emitting;
    public int particleCount => _alive;

    /// <summary>Starts again from a fresh burst at the object's current position.</summary>
    public void Play()
    {
        EnsureCapacity();
        _alive = 0;
        _emitAccumulator = 0;
        _emitTime = 0;
        _emitting = emissionRate > 0f;
        Emit(Math.Max(0, count));
    }

    /// <summary>Stops emitting; particles in flight finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Stops and removes every particle at once.</summary>
    public void Clear()
    {
        _emitting = false;
        _alive = 0;
    }

    protected internal override void OnEnabled()
    {
        Runtime.Current.GetSystem<RenderWorld>().AddParticles(this);
        if (playOnEnable) Play();
    }

    protected internal override void OnDisabled() => Runtime.Current.GetSystem<RenderWorld>().RemoveParticles(this);

    protected internal override void OnUpdate() => Simulate(Time.Delta);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var g = new Vector3(0, -gravity, 0);
        for (int i = 0; i < _alive; i++)
        {
            _age[i] += dt;
            if (_age[i] >= _life[i])
            {
                // swap the last live particle into this slot
                _alive--;
                _pos[i] = _pos[_alive]; _vel[i] = _vel[_alive]; _age[i] = _age[_alive]; _life[i] = _life[_alive];
                i--;
                continue;
            }
            _vel[i] += g * dt;
            _pos[i] += _vel[i] * dt;
        }
        if (_emitting)
        {
            _emitTime += dt;
            if (duration > 0f && _emitTime >= duration) _emitting = false;
            _emitAccumulator += emissionRate * dt;
            int n = (int)_emitAccumulator;
            if (n > 0) { _emitAccumulator -= n; Emit(n); }
        }
    }

    /// <summary>One particle for drawing: position, size and colour now.</summary>
    public void GetParticle(int index, out Vector3 position, out float currentSize, out Color color)
    {
        float t = _life[index] > 0f ? Math.Clamp(_age[index] / _life[index], 0f, 1f) : 1f;
        position = _pos[index];
        currentSize = size + (endSize - size) * t;
        color = Color.LerpUnclamped(startColor, endColor, t);
    }

    private void EnsureCapacity()
    {
        int need = Math.Max(1, count + (int)MathF.Ceiling(emissionRate * MathF.Max(lifetime, 0.01f)) + 1);
        if (_pos.Length >= need) return;
        Array.Resize(ref _pos, need);
        Array.Resize(ref _vel, need);
        Array.Resize(ref _age, need);
        Array.Resize(ref _life, need);
    }

    private void Emit(int n)
    {
        if (_pos.Length == 0) EnsureCapacity();
        var origin = transform.Position;
        var up = screenSpace ? Vector3.UnitY : transform.Up;
        var rnd = Runtime.Current.Random;
        for (int k = 0; k < n && _alive < _pos.Length; k++)
        {
            Vector3 dir;
            // a random direction in the unit ball, pushed toward up by (1 - spread)
            do { dir = new Vector3(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f), screenSpace ? 0f : rnd.Range(-1f, 1f)); }
            while (dir.LengthSquared() > 1f || dir.LengthSquared() < 1e-4f);
            dir = Vector3.Normalize(Vector3.Lerp(up, Vector3.Normalize(dir), Math.Clamp(spread, 0f, 1f)) + new Vector3(0, 0, 1e-6f));
            int i = _alive++;
            _pos[i] = origin;
            _vel[i] = dir * speed * rnd.Range(0.5f, 1f);
            _age[i] = 0f;
            _life[i] = MathF.Max(0.01f, lifetime * rnd.Range(0.7f, 1f));
        }
    }
}
