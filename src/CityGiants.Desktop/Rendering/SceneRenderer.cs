using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;
using Raylib_cs;
using Color = CityGiants.Engine.Maths.Color;
using Material = CityGiants.Engine.Rendering.Material;
using Mesh = CityGiants.Engine.Rendering.Mesh;
using RenderBatch = CityGiants.Engine.Rendering.RenderBatch;

namespace CityGiants.Desktop.Rendering;

/// <summary>
/// Draws the engine's 3D scene: every renderer by mesh with one instanced call per sub-mesh and
/// pass — opaque first, then blob shadows, then see-through surfaces and particles — lit by one
/// sun and a sky/ground ambient, fading into the sky with distance. Draws are handed to the
/// driver every few thousand triangles (<see cref="GpuQueue"/>).
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Direction the sunlight travels (engine space).</summary>
    private static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));

    /// <summary>Half-size beyond which a piece counts as ground and is drawn after everything else.</summary>
    private const float HUGE = 120f;

    /// <summary>Round shapes smaller than this on screen (pixels) are drawn coarser, and smaller than <see cref="TINY_PIXELS"/> as blocks.</summary>
    private const float FAR_PIXELS = 40f;
    private const float TINY_PIXELS = 14f;

    /// <summary>Pieces smaller than this (pixels, far down the street in the haze) are not drawn at all.</summary>
    private const float UNSEEN_PIXELS = 3f;

    /// <summary>
    /// Triangles recorded before they are handed to the driver: enough that each hand-over carries
    /// real work, few enough that the software renderer's workers start early.
    /// </summary>
    private const int SUBMIT_TRIANGLES = 2000;

    private static readonly Color GroundBounce = new(0.55f, 0.52f, 0.45f);

    private readonly MeshCache _meshes = new();
    private readonly Dictionary<(GpuMesh, bool Plain), (InstanceBatch Opaque, InstanceBatch SeeThrough)> _batches = [];
    private readonly List<InstanceBatch> _opaque = [];
    private readonly List<InstanceBatch> _seeThrough = [];
    private readonly InstanceBatch _blobs;

    // Billboard particles (smoke, flames, sparks) as soft discs that fade to their rim, so a big
    // puff reads as a cloud instead of a hard-edged square.
    private readonly InstanceBatch _softParticles;
    private readonly LitMaterial _lit = new();
    private readonly LitMaterial _plain = new(plain: true);
    private readonly Frustum _frustum = new();
    // Coarser stand-ins for the round shapes, drawn when they are small on screen.
    private readonly Dictionary<Mesh, (GpuMesh Far, GpuMesh Tiny)> _coarser = new(ReferenceEqualityComparer.Instance);
    // By mesh id: the instances and particles its lists were last sized for.
    private readonly Dictionary<int, (int Instances, int Particles)> _sizedFor = [];
    private float _pixelsPerUnitAtOne;
    private readonly Action<Mesh> _forget;
    private RenderWorld? _watched;
    // The registered renderers and particle systems the blob and soft-particle lists were last sized for.
    private int _renderersSized = -1;
    private int _particleSystemsSized = -1;
    private int _reservedParticlesSized = -1;

    public SceneRenderer()
    {
        _forget = Forget;
        _blobs = new InstanceBatch(MeshCache.BuildBlob(), _plain.Material);
        _softParticles = new InstanceBatch(MeshCache.BuildBlob(), _plain.Material);
        foreach ((Mesh shape, MeshData far, MeshData tiny) in LowPolyMeshes.StandIns())
        {
            _coarser[shape] = (GpuMesh.Upload(far), GpuMesh.Upload(tiny));
        }
    }

    /// <summary>The view follows the camera's drawing-only shake; off, it stays on the camera (a play preference).</summary>
    public bool Shake { get; set; } = true;

    /// <summary>Blob shadows under bodies (a picture preference).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>One particle in this many is drawn (1 draws all; a picture preference for slow machines).</summary>
    public int ParticleStride { get; set; } = 1;

    /// <summary>Instances drawn in the last frame.</summary>
    public int DrawnInstances { get; private set; }

    /// <summary>Sky colour of the last frame (the camera's background).</summary>
    public Color Sky { get; private set; } = new(0.56f, 0.79f, 0.96f);

    /// <summary>
    /// Draws the world as the main camera sees it; nothing when there is no camera. The world's
    /// presenters run first, <paramref name="presentDelta"/> real seconds after the last drawn frame.
    /// </summary>
    public void Draw(Camera? camera, int width, int height, float presentDelta)
    {
        if (Prepare(camera, width, height, presentDelta))
        {
            Render(camera!);
        }
    }

    /// <summary>
    /// The first half of <see cref="Draw"/>: runs the presenters, poses what the camera sees and
    /// gathers the frame's instances, drawing nothing yet; false when there is no camera.
    /// </summary>
    public bool Prepare(Camera? camera, int width, int height, float presentDelta)
    {
        if (camera is null)
        {
            return false;
        }
        Watch(RenderWorld.Current);
        RenderWorld.Current.Present(camera, presentDelta);
        Sky = camera.BackgroundColor;
        _frustum.Set(camera, (float)width / Math.Max(1, height));
        _pixelsPerUnitAtOne = height * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * VectorMath.Deg2Rad);
        // The sky is filled while the scene is posed and gathered.
        GpuQueue.Submit();
        AnimationSystem.Current.ApplyVisible(_frustum);
        Collect(camera);
        return true;
    }

    /// <summary>The second half of <see cref="Draw"/>: draws what the last <see cref="Prepare"/> gathered.</summary>
    public void Render(Camera camera)
    {
        Vector3 eye = camera.Transform.Position + (Shake ? camera.DrawOffset : Vector3.Zero);
        var view = new Camera3D(RaylibSpace.Point(eye), RaylibSpace.Point(eye + camera.Transform.Forward), RaylibSpace.Point(camera.Transform.Up),
            camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        Raylib.BeginMode3D(view);
        _lit.SetFrame(SunDirection, Sky, GroundBounce, eye, camera.FarClipPlane * 0.35f, camera.FarClipPlane * 0.8f);
        _plain.SetFrame(SunDirection, Sky, GroundBounce, eye, camera.FarClipPlane * 0.35f, camera.FarClipPlane * 0.8f);
        int pending = 0;
        for (int i = 0; i < _opaque.Count; i++)
        {
            _opaque[i].Draw(ref pending, SUBMIT_TRIANGLES);
        }
        Rlgl.DisableDepthMask();
        _blobs.Draw(ref pending, SUBMIT_TRIANGLES);
        _softParticles.Draw(ref pending, SUBMIT_TRIANGLES);
        for (int i = 0; i < _seeThrough.Count; i++)
        {
            _seeThrough[i].Draw(ref pending, SUBMIT_TRIANGLES);
        }
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// A fingerprint of every instance the last <see cref="Prepare"/> gathered, in order: two
    /// gatherings that draw the same picture have the same one (a still screen copies its last
    /// picture while it does not change).
    /// </summary>
    public ulong Fingerprint()
    {
        ulong hash = 14695981039346656037UL;
        for (int i = 0; i < _opaque.Count; i++)
        {
            hash = _opaque[i].Fingerprint(hash);
        }
        for (int i = 0; i < _seeThrough.Count; i++)
        {
            hash = _seeThrough[i].Fingerprint(hash);
        }
        hash = _blobs.Fingerprint(hash);
        return _softParticles.Fingerprint(hash);
    }

    private void Collect(Camera camera)
    {
        foreach (InstanceBatch b in _opaque)
        {
            b.Clear();
        }
        foreach (InstanceBatch b in _seeThrough)
        {
            b.Clear();
        }
        _blobs.Clear();
        _softParticles.Clear();
        int drawn = 0;
        Vector3 eye = camera.Transform.Position;
        RenderWorld world = RenderWorld.Current;
        ReserveBlobsAndParticles(world);
        IReadOnlyList<RenderBatch> batches = world.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            RenderBatch batch = batches[b];
            MeshChunk[][] parts = _meshes.Get(batch.Mesh);
            bool round = _coarser.TryGetValue(batch.Mesh, out (GpuMesh Far, GpuMesh Tiny) coarser);
            ReserveFor(batch, parts, round, coarser);
            ReadOnlySpan<RenderInstance> instances = batch.Instances;
            for (int i = 0; i < instances.Length; i++)
            {
                RenderInstance instance = instances[i];
                Bounds bounds = instance.WorldBounds;
                if (!_frustum.IsVisible(bounds))
                {
                    continue;
                }
                Renderer renderer = instance.Renderer;
                Matrix4x4 world4 = renderer.HasDrawPose ? instance.WorldMatrix * renderer.DrawPose : instance.WorldMatrix;
                float fade = renderer.DrawFade;
                float flash = renderer.DrawFlash;
                // Near first; the ground and other huge pieces last, behind everything they lie under.
                float key = bounds.Extents.X > HUGE || bounds.Extents.Z > HUGE ? float.MaxValue : Vector3.DistanceSquared(bounds.Center, eye);
                if (key != float.MaxValue && IsSmallOnScreen(bounds, key, UNSEEN_PIXELS))
                {
                    continue;
                }
                bool small = IsSmallOnScreen(bounds, key, FAR_PIXELS);
                for (int s = 0; s < parts.Length; s++)
                {
                    int slot = Math.Min(instance.SlotFor(s), renderer.MaterialCount - 1);
                    Color color = renderer.GetColor(slot);
                    if (fade < 1f || flash > 0f)
                    {
                        color = Lit(color, fade, flash);
                    }
                    if (color.A <= 0.003f)
                    {
                        continue;
                    }
                    SurfacePattern pattern = PatternOf(renderer.GetSharedMaterial(slot));
                    Matrix4x4 m = RaylibSpace.Instance(world4, color, RaylibSpace.PackAlpha(pattern, color.A));
                    MeshChunk[] chunks = parts[s];
                    if (chunks.Length > 1)
                    {
                        drawn += AddVisibleChunks(chunks, world4, m, color.A < 0.999f, pattern == SurfacePattern.Plain);
                        continue;
                    }
                    bool plain = ShadesPlain(pattern, huge: key == float.MaxValue, small);
                    GpuMesh gpu = chunks[0].Mesh;
                    if (round && small)
                    {
                        gpu = IsSmallOnScreen(bounds, key, TINY_PIXELS) ? coarser.Tiny : coarser.Far;
                    }
                    (InstanceBatch opaque, InstanceBatch seeThrough) = BatchesFor(gpu, plain);
                    (color.A < 0.999f ? seeThrough : opaque).Add(m, key);
                    drawn++;
                }
                if (Shadows && renderer.BlobShadow && instance == renderer.Instances[0] && !IsSmallOnScreen(bounds, key, TINY_PIXELS))
                {
                    AddBlob(renderer.Bounds, world.Ground);
                }
            }
        }
        drawn += CollectParticles(world, camera);
        for (int i = 0; i < _opaque.Count; i++)
        {
            _opaque[i].Sort();
        }
        DrawnInstances = drawn + _blobs.Count + _softParticles.Count;
    }

    // A slot's colour as a presenter wants it drawn: blended toward white, its alpha faded.
    private static Color Lit(Color c, float fade, float flash) =>
        new(c.R + (1f - c.R) * flash, c.G + (1f - c.G) * flash, c.B + (1f - c.B) * flash, c.A * fade);

    /// <summary>
    /// Whether a piece can take the plain shader (colour worked out per vertex). The ground's few
    /// huge triangles need their fog worked out per pixel, and windows are drawn per pixel; a
    /// tree's leaf speckle is lost anyway once the crown is a few dozen pixels across.
    /// </summary>
    public static bool ShadesPlain(SurfacePattern pattern, bool huge, bool small) =>
        !huge && (pattern == SurfacePattern.Plain || (pattern == SurfacePattern.Leaves && small));

    // The pieces of a large mesh the camera sees, each its own batch.
    private int AddVisibleChunks(MeshChunk[] chunks, in Matrix4x4 world4, in Matrix4x4 instance, bool seeThrough, bool plain)
    {
        int added = 0;
        for (int c = 0; c < chunks.Length; c++)
        {
            if (!_frustum.IsVisible(RenderInstance.Transformed(chunks[c].Bounds, world4)))
            {
                continue;
            }
            (InstanceBatch opaque, InstanceBatch clear) = BatchesFor(chunks[c].Mesh, plain);
            (seeThrough ? clear : opaque).Add(instance, float.MaxValue);
            added++;
        }
        return added;
    }

    /// <summary>Copies what the last frame drew, per mesh, in draw order (for the bare drawing loop of the benchmark).</summary>
    public void CopyLastFrame(List<FrameDraw> into)
    {
        foreach (InstanceBatch b in _opaque)
        {
            Copy(b, false, into);
        }
        Copy(_blobs, true, into);
        Copy(_softParticles, true, into);
        foreach (InstanceBatch b in _seeThrough)
        {
            Copy(b, true, into);
        }
    }

    private static void Copy(InstanceBatch b, bool seeThrough, List<FrameDraw> into)
    {
        if (b.Count > 0)
        {
            into.Add(new FrameDraw(b.Mesh, b.Material, b.Snapshot(), seeThrough, b.SubmittedAfter));
        }
    }

    /// <summary>True when the box would be under <paramref name="pixels"/> tall on screen (<paramref name="distanceSquared"/> from the eye).</summary>
    private bool IsSmallOnScreen(in Bounds bounds, float distanceSquared, float pixels)
    {
        float size = MathF.Max(bounds.Size.Y, MathF.Max(bounds.Size.X, bounds.Size.Z));
        return size * size * _pixelsPerUnitAtOne * _pixelsPerUnitAtOne < pixels * pixels * distanceSquared;
    }

    private void AddBlob(Bounds body, IGroundHeight? groundHeight)
    {
        Vector3 c = body.Center;
        float ground = groundHeight?.HeightAt(c.X, c.Z) ?? 0f;
        float height = MathF.Max(0f, body.Min.Y - ground);
        // A body high above the ground throws a smaller, fainter shadow.
        float fade = 1f / (1f + height * 0.15f);
        float diameter = MathF.Max(body.Size.X, body.Size.Z) * 1.15f * (0.6f + 0.4f * fade);
        Matrix4x4 pose = RaylibSpace.Pose(new Vector3(c.X, ground + 0.03f, c.Z), Quaternion.Identity, new Vector3(diameter, 1f, diameter));
        _blobs.Add(RaylibSpace.Instance(pose, new Color(0.05f, 0.06f, 0.1f), RaylibSpace.PackAlpha(SurfacePattern.Blob, 0.42f * fade)));
    }

    // Soft particles: room for what is registered now (the scene's own emitters, while it loads)
    // and all that the pooled effects may show at once, so the first big explosion of a round
    // grows no list. Counted again only when the number of systems changes; blobs: one per body
    // with a shadow, counted again when the number of renderers changes.
    private void ReserveBlobsAndParticles(RenderWorld world)
    {
        IReadOnlyList<Renderer> renderers = world.Renderers;
        if (renderers.Count != _renderersSized)
        {
            _renderersSized = renderers.Count;
            int blobs = 0;
            for (int i = 0; i < renderers.Count; i++)
            {
                if (renderers[i].BlobShadow)
                {
                    blobs++;
                }
            }
            _blobs.Reserve(blobs);
        }
        IReadOnlyList<ParticleSystem> systems = world.ParticleSystems;
        if (systems.Count != _particleSystemsSized || world.ReservedParticles != _reservedParticlesSized)
        {
            _particleSystemsSized = systems.Count;
            int particles = 0;
            for (int i = 0; i < systems.Count; i++)
            {
                if (systems[i].Mesh is null)
                {
                    particles += systems[i].MaxParticles;
                }
            }
            // The pooled ones count once, when their pool tells: later they are among those registered.
            if (world.ReservedParticles != _reservedParticlesSized)
            {
                _reservedParticlesSized = world.ReservedParticles;
                particles += world.ReservedParticles;
            }
            _softParticles.Reserve(particles);
        }
    }

    // Room in every list the mesh's copies may go to (near or far, lit or plain, opaque or
    // see-through) for every copy that exists, shown or pooled, sized again only when more exist:
    // the lists are made and sized while the scene loads, and the first time a round shows more
    // copies of a mesh than ever grows nothing.
    private void ReserveFor(RenderBatch batch, MeshChunk[][] parts, bool round, (GpuMesh Far, GpuMesh Tiny) coarser)
    {
        int instances = Math.Max(batch.Count, batch.Made);
        int particles = batch.Particles;
        if (_sizedFor.TryGetValue(batch.Mesh.Id, out (int Instances, int Particles) sized) && sized.Instances >= instances && sized.Particles >= particles)
        {
            return;
        }
        instances = Math.Max(instances, sized.Instances);
        particles = Math.Max(particles, sized.Particles);
        _sizedFor[batch.Mesh.Id] = (instances, particles);
        for (int s = 0; s < parts.Length; s++)
        {
            for (int c = 0; c < parts[s].Length; c++)
            {
                // Particles of the mesh are drawn plain with its first piece.
                Reserve(parts[s][c].Mesh, instances, s == 0 && c == 0 ? particles : 0);
            }
        }
        if (round)
        {
            Reserve(coarser.Far, instances * parts.Length, 0);
            Reserve(coarser.Tiny, instances * parts.Length, 0);
        }
    }

    private void Reserve(GpuMesh mesh, int instances, int particles)
    {
        (InstanceBatch litOpaque, InstanceBatch litSeeThrough) = BatchesFor(mesh, plain: false);
        litOpaque.ReserveExactly(instances);
        litSeeThrough.ReserveExactly(instances);
        (InstanceBatch plainOpaque, InstanceBatch plainSeeThrough) = BatchesFor(mesh, plain: true);
        plainOpaque.ReserveExactly(instances + particles);
        plainSeeThrough.ReserveExactly(instances + particles);
    }

    private int CollectParticles(RenderWorld world, Camera camera)
    {
        IReadOnlyList<ParticleSystem> systems = world.ParticleSystems;
        Quaternion facing = camera.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        int count = 0;
        for (int p = 0; p < systems.Count; p++)
        {
            ParticleSystem system = systems[p];
            if (system.ParticleCount == 0)
            {
                continue;
            }
            Mesh mesh = system.Mesh ?? Meshes.Quad;
            (InstanceBatch opaque, InstanceBatch seeThrough) = BatchesFor(_meshes.Get(mesh)[0][0].Mesh, plain: true);
            bool billboard = system.Mesh is null;
            ReadOnlySpan<Particle> particles = system.Particles;
            int stride = Math.Max(1, ParticleStride);
            for (int i = 0; i < particles.Length; i += stride)
            {
                ref readonly Particle particle = ref particles[i];
                Quaternion spin = Quaternion.CreateFromAxisAngle(billboard ? Vector3.UnitY : Vector3.UnitZ, particle.Rotation * VectorMath.Deg2Rad);
                Quaternion rotation = billboard ? facing * spin : spin;
                Matrix4x4 pose = RaylibSpace.Pose(particle.WorldPosition, rotation, new Vector3(particle.Size));
                Color c = particle.Color;
                if (billboard)
                {
                    _softParticles.Add(RaylibSpace.Instance(pose, c, RaylibSpace.PackAlpha(SurfacePattern.Blob, c.A)));
                    count++;
                    continue;
                }
                Matrix4x4 m = RaylibSpace.Instance(pose, c, RaylibSpace.PackAlpha(SurfacePattern.Plain, c.A));
                (c.A < 0.999f ? seeThrough : opaque).Add(m);
                count++;
            }
        }
        return count;
    }

    private (InstanceBatch Opaque, InstanceBatch SeeThrough) BatchesFor(GpuMesh mesh, bool plain)
    {
        if (!_batches.TryGetValue((mesh, plain), out var pair))
        {
            Raylib_cs.Material material = (plain ? _plain : _lit).Material;
            pair = (new InstanceBatch(mesh, material), new InstanceBatch(mesh, material));
            _batches[(mesh, plain)] = pair;
            _opaque.Add(pair.Opaque);
            _seeThrough.Add(pair.SeeThrough);
        }
        return pair;
    }

    private static SurfacePattern PatternOf(Material material) => material.Pattern switch
    {
        MaterialPattern.Windows => SurfacePattern.Windows,
        MaterialPattern.RoundWindows => SurfacePattern.RoundWindows,
        MaterialPattern.Leaves => SurfacePattern.Leaves,
        _ => SurfacePattern.Plain,
    };

    // The world's dropped batches are how this renderer learns which GPU copies no scene needs now.
    private void Watch(RenderWorld world)
    {
        if (world == _watched)
        {
            return;
        }
        if (_watched is not null)
        {
            _watched.BatchDropped -= _forget;
        }
        world.BatchDropped += _forget;
        _watched = world;
    }

    // A mesh no scene draws now: its GPU copies and their instance lists go.
    private void Forget(Mesh mesh)
    {
        _sizedFor.Remove(mesh.Id);
        if (!_meshes.TryRelease(mesh.Id, out MeshChunk[][] parts))
        {
            return;
        }
        foreach (MeshChunk[] part in parts)
        {
            foreach (MeshChunk chunk in part)
            {
                for (int plain = 0; plain < 2; plain++)
                {
                    if (_batches.Remove((chunk.Mesh, plain == 1), out (InstanceBatch Opaque, InstanceBatch SeeThrough) pair))
                    {
                        _opaque.Remove(pair.Opaque);
                        _seeThrough.Remove(pair.SeeThrough);
                    }
                }
                chunk.Mesh.Dispose();
            }
        }
    }

    public void Dispose()
    {
        if (_watched is not null)
        {
            _watched.BatchDropped -= _forget;
            _watched = null;
        }
        _meshes.Dispose();
        _blobs.Mesh.Dispose();
        _softParticles.Mesh.Dispose();
        foreach ((GpuMesh far, GpuMesh tiny) in _coarser.Values)
        {
            far.Dispose();
            tiny.Dispose();
        }
        _lit.Dispose();
        _plain.Dispose();
    }
}
