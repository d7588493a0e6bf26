namespace Engine;

/// <summary>
/// What there is to draw in the current game: live renderers, cameras, lights and particle systems,
/// plus the world look. The window backend reads it; headless runs only keep the lists.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    public override int Order => SystemOrder.Rendering;

    private readonly List<MeshRenderer> _renderers = new(512);
    private readonly List<Camera> _cameras = new(4);
    private readonly List<SunLight> _lights = new(2);
    private readonly List<ParticleSystem> _particles = new(8);

    public WorldLook Look { get; } = new();

    /// <summary>Bumped when the set of static renderers (or one of them) changed.</summary>
    public int StaticVersion { get; private set; }

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    public SunLight? Sun => _lights.Count > 0 ? _lights[0] : null;

    internal void Add(MeshRenderer r)
    {
        if (r.registered) return;
        r.registered = true;
        _renderers.Add(r);
        if (r.isStatic) StaticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (!r.registered) return;
        r.registered = false;
        _renderers.Remove(r);
        // only scenery the backend merged needs a new merge when it goes
        if (r.isStatic && r.batched) StaticVersion++;
        r.batched = false;
    }

    internal void MarkStaticChanged() => StaticVersion++;

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddLight(SunLight l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void RemoveLight(SunLight l) => _lights.Remove(l);
    internal void AddParticles(ParticleSystem p) { if (!_particles.Contains(p)) _particles.Add(p); }
    internal void RemoveParticles(ParticleSystem p) => _particles.Remove(p);

    internal Camera? MainCamera()
    {
        Camera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.isMain || c.targetTexture is not null || c.IsDestroyed || !c.isActiveAndEnabled) continue;
            if (best is null || c.enabledStamp > best.enabledStamp) best = c;
        }
        return best;
    }
}
