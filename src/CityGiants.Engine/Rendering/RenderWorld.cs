using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.Rendering;

/// <summary>
/// What the host draws, kept ready for a fast frame: every drawable instance grouped by mesh
/// (one batch per mesh, drawn instanced), and the running particle systems. Renderers join when
/// they start running (enabled, object active) and leave when they stop. Iterating allocates
/// nothing; <see cref="Version"/> grows on every join, leave or mesh change.
/// </summary>
/// <example>
/// Per frame: for each batch, for each instance, skip it when <c>instance.Renderer.IsSeeThrough</c>
/// (keep it for the second pass), else draw <c>instance.Mesh</c> with <c>instance.WorldMatrix</c> in
/// <c>instance.Renderer.GetColor(instance.SlotFor(subMesh))</c>; then draw the kept ones far to near.
/// </example>
public sealed class RenderWorld : EngineSystem
{
    // Batches by mesh id (ids are small and dense), so a renderer joining hashes nothing.
    private RenderBatch?[] _byMeshId = new RenderBatch?[64];
    private readonly List<RenderBatch> _batches = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<ParticleSystem> _particleSystems = [];
    private readonly List<IPresenter> _presenters = [];

    // Row for row with the particle systems: false while one is idle (neither playing nor holding
    // particles), so a frame passes it by without reading the system.
    private bool[] _particlesBusy = new bool[16];

    /// <summary>The effects' own random source, so effects never shift the game's random sequence.</summary>
    internal Maths.Rng Random { get; } = new(7331);

    /// <summary>
    /// Whether the particle effects are stepped each frame, because something draws them (on unless
    /// turned off). Nothing but drawing reads an effect's particles, and effects draw from their own
    /// random source, so a host that draws nothing (the headless runner) turns this off and the
    /// game runs the same. While off, effects keep whatever they hold and are not stepped; emitters
    /// still register, play and stop as before.
    /// </summary>
    public bool SimulatesEffects { get; set; } = true;

    /// <summary>The current world's render data.</summary>
    public static RenderWorld Current => World.Current.GetSystem<RenderWorld>();

    /// <summary>The loaded scene's ground, which shadows lie on; none (flat at 0) until a scene sets it.</summary>
    public IGroundHeight? Ground { get; set; }

    /// <summary>Batches in the order their meshes first appeared; a batch may be empty.</summary>
    public IReadOnlyList<RenderBatch> Batches => _batches;

    /// <summary>Every registered renderer.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Particle systems whose objects are active; each keeps its live particles in one array.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    public int Version { get; private set; }

    /// <summary>Total instances over all batches.</summary>
    public int InstanceCount { get; private set; }

    /// <summary>Adds a presenter run by <see cref="Present"/> (once; adding it again does nothing).</summary>
    public void AddPresenter(IPresenter presenter)
    {
        if (!_presenters.Contains(presenter))
        {
            _presenters.Add(presenter);
        }
    }

    public void RemovePresenter(IPresenter presenter) => _presenters.Remove(presenter);

    /// <summary>Runs every presenter, in the order they were added; the host calls it before it draws a frame.</summary>
    public void Present(Camera camera, float delta)
    {
        for (int i = 0; i < _presenters.Count; i++)
        {
            _presenters[i].Present(camera, delta);
        }
    }

    /// <summary>The batch of a mesh, or null when the mesh was never drawn.</summary>
    public RenderBatch? GetBatch(Mesh mesh) => (uint)mesh.Id < (uint)_byMeshId.Length ? _byMeshId[mesh.Id] : null;

    internal void Register(Renderer renderer)
    {
        renderer.RegistryIndex = _renderers.Count;
        _renderers.Add(renderer);
        IReadOnlyList<RenderInstance> instances = renderer.Instances;
        for (int i = 0; i < instances.Count; i++)
        {
            AddInstance(instances[i]);
        }
        Version++;
    }

    internal void Unregister(Renderer renderer)
    {
        int at = renderer.RegistryIndex;
        if (at >= 0 && at < _renderers.Count && _renderers[at] == renderer)
        {
            Renderer last = _renderers[^1];
            _renderers[at] = last;
            last.RegistryIndex = at;
            _renderers.RemoveAt(_renderers.Count - 1);
        }
        renderer.RegistryIndex = -1;
        IReadOnlyList<RenderInstance> instances = renderer.Instances;
        for (int i = 0; i < instances.Count; i++)
        {
            RemoveInstance(instances[i]);
        }
        Version++;
    }

    /// <summary>
    /// A batch whose mesh no scene made or drew an instance of, two whole scenes in a row (the city
    /// and the loading card between two of its loads), is dropped when the second ends: a mesh made
    /// for one load of a scene goes with it instead of being kept for good. Its id is never used
    /// again; the host lets go of its own copies of the mesh here.
    /// </summary>
    public event Action<Mesh>? BatchDropped;

    /// <summary>Scenes a batch may go without its mesh before it is dropped.</summary>
    public const int IdleScenesBeforeDrop = 2;

    /// <summary>
    /// A renderer made an instance of <paramref name="mesh"/>, drawn now or later (a pooled copy): its
    /// batch is in use and may draw one more. The batch is made now if the mesh has none, so a host
    /// meets the mesh while the scene loads rather than when the first copy is shown.
    /// </summary>
    internal void NoteMade(Mesh mesh)
    {
        RenderBatch batch = BatchOf(mesh);
        batch.UsedThisScene = true;
        batch.Made++;
    }

    /// <summary>An instance of <paramref name="mesh"/> is gone (its renderer destroyed, or it took another mesh).</summary>
    internal void NoteGone(Mesh mesh)
    {
        if (GetBatch(mesh) is { } batch && batch.Made > 0)
        {
            batch.Made--;
        }
    }

    protected internal override void SceneUnloaded()
    {
        int write = 0;
        for (int read = 0; read < _batches.Count; read++)
        {
            RenderBatch batch = _batches[read];
            bool used = batch.UsedThisScene || batch.Count > 0;
            batch.IdleScenes = used ? 0 : batch.IdleScenes + 1;
            // The next scene starts with what stays (the instances kept across loads).
            batch.UsedThisScene = batch.Count > 0;
            if (batch.IdleScenes < IdleScenesBeforeDrop)
            {
                _batches[write++] = batch;
                continue;
            }
            _byMeshId[batch.Mesh.Id] = null;
            BatchDropped?.Invoke(batch.Mesh);
        }
        if (write < _batches.Count)
        {
            _batches.RemoveRange(write, _batches.Count - write);
            Version++;
        }
    }

    /// <summary>
    /// A particle system that has run counts its capacity toward the mesh it is drawn with, as it is
    /// now (counted again when it is resized or takes another mesh); <paramref name="gone"/> takes
    /// it off (the system is destroyed).
    /// </summary>
    internal void CountParticles(ParticleSystem system, bool gone = false)
    {
        Mesh? mesh = gone ? null : system.Mesh;
        int particles = gone ? 0 : system.MaxParticles;
        if (system.CountedMesh == mesh && system.CountedParticles == particles)
        {
            return;
        }
        if (system.CountedMesh is { } counted && GetBatch(counted) is { } before)
        {
            before.Particles = Math.Max(0, before.Particles - system.CountedParticles);
        }
        system.CountedMesh = mesh;
        system.CountedParticles = particles;
        if (mesh is not null)
        {
            BatchOf(mesh).Particles += particles;
        }
    }

    // The batch of a mesh, made (empty) when it has none.
    private RenderBatch BatchOf(Mesh mesh)
    {
        if (GetBatch(mesh) is { } batch)
        {
            return batch;
        }
        batch = new RenderBatch(mesh);
        if (mesh.Id >= _byMeshId.Length)
        {
            Array.Resize(ref _byMeshId, Math.Max(mesh.Id + 1, _byMeshId.Length * 2));
        }
        _byMeshId[mesh.Id] = batch;
        _batches.Add(batch);
        Version++;
        return batch;
    }

    internal void AddInstance(RenderInstance instance)
    {
        if (instance.Mesh is not { } mesh || instance.Batch is not null)
        {
            return;
        }
        RenderBatch batch = BatchOf(mesh);
        batch.Add(instance);
        InstanceCount++;
        Version++;
    }

    internal void RemoveInstance(RenderInstance instance)
    {
        if (instance.Batch is not { } batch)
        {
            return;
        }
        batch.Remove(instance);
        InstanceCount--;
        Version++;
    }

    /// <summary>
    /// The most particles the scene's pooled effects may show at once, as their pool last told
    /// (<see cref="ReserveParticleSystems"/>): a host sizes its drawing lists for it while loading.
    /// </summary>
    public int ReservedParticles { get; private set; }

    /// <summary>
    /// Makes room for <paramref name="count"/> running particle systems in all, so a scene whose
    /// pooled effects all play at once grows no list mid-round; <paramref name="particles"/> is
    /// the most particles those pooled systems hold together.
    /// </summary>
    public void ReserveParticleSystems(int count, int particles)
    {
        ReservedParticles = Math.Max(0, particles);
        _particleSystems.EnsureCapacity(count);
        if (_particlesBusy.Length < count)
        {
            Array.Resize(ref _particlesBusy, count);
        }
    }

    internal void Register(ParticleSystem system)
    {
        int at = _particleSystems.Count;
        if (at == _particlesBusy.Length)
        {
            Array.Resize(ref _particlesBusy, at * 2);
        }
        system.RegistryIndex = at;
        _particleSystems.Add(system);
        _particlesBusy[at] = system.IsBusy;
        CountParticles(system);
        Version++;
    }

    /// <summary>A registered system tells whether it has anything to step.</summary>
    internal void SetBusy(ParticleSystem system, bool busy)
    {
        int at = system.RegistryIndex;
        if (at >= 0 && at < _particleSystems.Count && _particleSystems[at] == system)
        {
            _particlesBusy[at] = busy;
        }
    }

    internal void Unregister(ParticleSystem system)
    {
        int at = system.RegistryIndex;
        if (at >= 0 && at < _particleSystems.Count && _particleSystems[at] == system)
        {
            int lastAt = _particleSystems.Count - 1;
            ParticleSystem last = _particleSystems[lastAt];
            _particleSystems[at] = last;
            _particlesBusy[at] = _particlesBusy[lastAt];
            last.RegistryIndex = at;
            _particleSystems.RemoveAt(lastAt);
            Version++;
        }
        system.RegistryIndex = -1;
    }

    /// <summary>Steps every running particle system by the frame's scaled time (an idle one has nothing to step), unless effects are not simulated.</summary>
    protected internal override void FrameStep()
    {
        if (!SimulatesEffects)
        {
            return;
        }
        float dt = Timing.Time.DeltaTime;
        for (int i = 0; i < _particleSystems.Count; i++)
        {
            if (_particlesBusy[i])
            {
                _particleSystems[i].Simulate(dt);
            }
        }
    }
}
