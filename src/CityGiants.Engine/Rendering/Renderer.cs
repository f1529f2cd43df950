using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Rendering;

/// <summary>
/// Something the host draws: material slots, per-renderer property overrides and the instances
/// (mesh + pose) it is made of. A renderer is drawn while it is enabled and its object is active;
/// it is then listed in the world's <see cref="RenderWorld"/>.
///
/// The colour drawn for a slot is <c>_BaseColor × _AlbedoColor</c>, its alpha further multiplied
/// by <c>_Opacity</c>. Each property is taken from the slot's own override block, else the
/// renderer-wide block, else the slot's material; missing colours count as white and a missing
/// opacity as 1. A slot whose alpha is below 1 makes the renderer see-through.
/// </summary>
public abstract class Renderer : Behaviour
{
    private const float OpaqueAlpha = 0.999f;

    private readonly List<RenderInstance> _instances = [];
    // One entry per material slot. The override block of each exists from the start (empty: no
    // override), so the first tint of a walker or a building in the middle of a round makes no block.
    private Slot[] _slots = [new Slot(Material.Default, new MaterialPropertyBlock()) { Color = Color.White, MaterialVersion = -1 }];
    private readonly MaterialPropertyBlock _rendererBlock = new();
    private bool _colorsDirty = true;
    private bool _seeThrough;
    private RenderWorld? _registeredIn;

    /// <summary>The host draws this renderer's shadow into its shadow pass (when it has one).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The host draws a soft round shadow on the ground under this renderer's bounds.</summary>
    public bool BlobShadow { get; set; }

    /// <summary>
    /// Drawing only, for presentation (nothing in the game reads it): a factor on the alpha of every
    /// slot as drawn, 1 by default. A value below 1 draws the renderer see-through.
    /// </summary>
    public float DrawFade { get; set; } = 1f;

    /// <summary>Drawing only: how far every slot's drawn colour is blended toward white, 0 (default) to 1.</summary>
    public float DrawFlash { get; set; }

    /// <summary>
    /// Drawing only: a world-space matrix applied after each instance's world matrix (a squash or a
    /// kick about a point), while <see cref="HasDrawPose"/> is set. Bounds, colliders and the
    /// object's pose are left as they are.
    /// </summary>
    public System.Numerics.Matrix4x4 DrawPose { get; set; } = System.Numerics.Matrix4x4.Identity;

    /// <summary>Whether <see cref="DrawPose"/> is applied.</summary>
    public bool HasDrawPose { get; set; }

    /// <summary>Grows whenever a drawn colour may have changed (overrides or materials written).</summary>
    public int ColorVersion { get; private set; }

    public int MaterialCount => _slots.Length;

    /// <summary>The instances this renderer draws.</summary>
    public IReadOnlyList<RenderInstance> Instances => _instances;

    /// <summary>The shared material of slot 0.</summary>
    public Material SharedMaterial
    {
        get => _slots[0].Material;
        set => SetSharedMaterial(0, value);
    }

    /// <summary>A copy of the slot list; assigning replaces the slots (at least one).</summary>
    public Material[] SharedMaterials
    {
        get
        {
            var materials = new Material[_slots.Length];
            for (int i = 0; i < materials.Length; i++)
            {
                materials[i] = _slots[i].Material;
            }
            return materials;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0)
            {
                throw new ArgumentException("A renderer needs at least one material slot.", nameof(value));
            }
            // Slots kept keep their override blocks.
            var slots = new Slot[value.Length];
            for (int i = 0; i < slots.Length; i++)
            {
                slots[i] = new Slot(value[i] ?? Material.Default, i < _slots.Length ? _slots[i].Block : new MaterialPropertyBlock());
            }
            _slots = slots;
            MarkColorsDirty();
        }
    }

    /// <summary>This renderer's own copy of slot 0's material, made on first use.</summary>
    public Material Material
    {
        get => GetMaterial(0);
        set => SetSharedMaterial(0, value);
    }

    /// <summary>Own copies of every slot's material, made on first use.</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[_slots.Length];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = GetMaterial(i);
            }
            return result;
        }
    }

    public Material GetSharedMaterial(int slot) => _slots[CheckSlot(slot)].Material;

    public void SetSharedMaterial(int slot, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        ref Slot s = ref _slots[CheckSlot(slot)];
        s.Material = material;
        s.OwnMaterial = false;
        MarkColorsDirty();
    }

    /// <summary>The renderer's own copy of a slot's material: copied from the shared one on first use, then kept.</summary>
    public Material GetMaterial(int slot)
    {
        ref Slot s = ref _slots[CheckSlot(slot)];
        if (!s.OwnMaterial)
        {
            s.Material = new Material(s.Material);
            s.OwnMaterial = true;
            MarkColorsDirty();
        }
        return s.Material;
    }

    /// <summary>Copies the renderer-wide overrides into <paramref name="block"/> (empty when none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        block.CopyFrom(_rendererBlock);
    }

    /// <summary>Copies the overrides of one slot into <paramref name="block"/> (empty when none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block, int slot)
    {
        ArgumentNullException.ThrowIfNull(block);
        block.CopyFrom(_slots[CheckSlot(slot)].Block);
    }

    /// <summary>Replaces the renderer-wide overrides with a copy of <paramref name="block"/>; null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        _rendererBlock.CopyFrom(block);
        MarkColorsDirty();
    }

    /// <summary>Replaces one slot's overrides with a copy of <paramref name="block"/>; null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block, int slot)
    {
        _slots[CheckSlot(slot)].Block.CopyFrom(block);
        MarkColorsDirty();
    }

    public bool HasPropertyBlock
    {
        get
        {
            bool any = !_rendererBlock.IsEmpty;
            for (int i = 0; i < _slots.Length && !any; i++)
            {
                any = !_slots[i].Block.IsEmpty;
            }
            return any;
        }
    }

    /// <summary>The colour drawn for a slot (slots past the last repeat the last one).</summary>
    public Color GetColor(int slot)
    {
        RefreshColors();
        return _slots[Math.Clamp(slot, 0, _slots.Length - 1)].Color;
    }

    /// <summary>True when some slot is drawn with alpha below 1: the host draws it after the opaque pass.</summary>
    public bool IsSeeThrough
    {
        get
        {
            RefreshColors();
            return _seeThrough;
        }
    }

    /// <summary>World bounds around every instance; a point at the object's position when there is none.</summary>
    public Bounds Bounds
    {
        get
        {
            Bounds result = default;
            bool any = false;
            for (int i = 0; i < _instances.Count; i++)
            {
                if (_instances[i].Mesh is null)
                {
                    continue;
                }
                Bounds b = _instances[i].WorldBounds;
                if (any)
                {
                    result.Encapsulate(b);
                }
                else
                {
                    result = b;
                    any = true;
                }
            }
            return any ? result : new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
        }
    }

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>True while the renderer is listed for drawing.</summary>
    public bool IsRegistered => _registeredIn is not null;

    private protected RenderInstance AddInstance(Mesh? mesh, Transform? bone, System.Numerics.Matrix4x4 offset, int firstSlot)
    {
        var instance = new RenderInstance(this, mesh, bone, offset, firstSlot);
        _instances.Add(instance);
        if (mesh is not null && !IsDestroyed)
        {
            GameObject.World.GetSystem<RenderWorld>().NoteMade(mesh);
        }
        _registeredIn?.AddInstance(instance);
        return instance;
    }

    private protected void ClearInstances(int keep)
    {
        for (int i = _instances.Count - 1; i >= keep; i--)
        {
            _registeredIn?.RemoveInstance(_instances[i]);
            if (_instances[i].Mesh is { } mesh && !IsDestroyed)
            {
                GameObject.World.GetSystem<RenderWorld>().NoteGone(mesh);
            }
            _instances.RemoveAt(i);
        }
    }

    private protected void ChangeMesh(RenderInstance instance, Mesh? mesh)
    {
        if (instance.Mesh == mesh)
        {
            return;
        }
        _registeredIn?.RemoveInstance(instance);
        RenderWorld world = GameObject.World.GetSystem<RenderWorld>();
        if (instance.Mesh is { } old && !IsDestroyed)
        {
            world.NoteGone(old);
        }
        instance.Mesh = mesh;
        if (mesh is not null && !IsDestroyed)
        {
            world.NoteMade(mesh);
        }
        instance.Offset = instance.Offset;
        _registeredIn?.AddInstance(instance);
    }

    // Its instances no longer count among those that may be drawn.
    private protected override void OnEngineGone()
    {
        RenderWorld world = GameObject.World.GetSystem<RenderWorld>();
        for (int i = 0; i < _instances.Count; i++)
        {
            if (_instances[i].Mesh is { } mesh)
            {
                world.NoteGone(mesh);
            }
        }
    }

    private protected override void OnEngineEnable()
    {
        _registeredIn = GameObject.World.GetSystem<RenderWorld>();
        _registeredIn.Register(this);
    }

    private protected override void OnEngineDisable()
    {
        _registeredIn?.Unregister(this);
        _registeredIn = null;
    }

    private void MarkColorsDirty()
    {
        _colorsDirty = true;
        ColorVersion++;
    }

    private void RefreshColors()
    {
        if (!_colorsDirty)
        {
            Slot[] slots = _slots;
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i].Material.Version != slots[i].MaterialVersion)
                {
                    _colorsDirty = true;
                    ColorVersion++;
                    break;
                }
            }
            if (!_colorsDirty)
            {
                return;
            }
        }
        _colorsDirty = false;
        bool seeThrough = false;
        for (int i = 0; i < _slots.Length; i++)
        {
            _slots[i].MaterialVersion = _slots[i].Material.Version;
            Color baseColor = ColorOf(i, ShaderProperty.BaseColor);
            Color albedo = ColorOf(i, ShaderProperty.AlbedoColor);
            float opacity = FloatOf(i, ShaderProperty.Opacity);
            Color c = baseColor * albedo;
            c = c.WithAlpha(Math.Clamp(c.A * opacity, 0f, 1f));
            _slots[i].Color = c;
            seeThrough |= c.A < OpaqueAlpha;
        }
        _seeThrough = seeThrough;
    }

    private Color ColorOf(int slot, int id)
    {
        if (_slots[slot].Block.TryGetColor(id, out Color c))
        {
            return c;
        }
        if (_rendererBlock.TryGetColor(id, out c))
        {
            return c;
        }
        return _slots[slot].Material.TryGetColor(id, out c) ? c : Color.White;
    }

    private float FloatOf(int slot, int id)
    {
        if (_slots[slot].Block.TryGetFloat(id, out float f))
        {
            return f;
        }
        if (_rendererBlock.TryGetFloat(id, out f))
        {
            return f;
        }
        return _slots[slot].Material.TryGetFloat(id, out f) ? f : 1f;
    }

    private int CheckSlot(int slot)
    {
        if ((uint)slot >= (uint)_slots.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, $"{this} has {_slots.Length} material slot(s).");
        }
        return slot;
    }

    // A material slot: its material (shared, or the renderer's own copy), its override block, and
    // the colour drawn for it with the material version that colour was worked out from.
    private struct Slot(Material material, MaterialPropertyBlock block)
    {
        public Material Material = material;
        public bool OwnMaterial;
        public readonly MaterialPropertyBlock Block = block;
        public Color Color;
        public int MaterialVersion;
    }
}
