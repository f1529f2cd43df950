namespace CityGiants.Engine.Rendering;

/// <summary>Every registered instance of one mesh: what the host draws with one instanced call per sub-mesh.</summary>
public sealed class RenderBatch
{
    private RenderInstance[] _items = new RenderInstance[16];

    internal RenderBatch(Mesh mesh) => Mesh = mesh;

    /// <summary>An instance of the mesh was made or drawn in the scene now running.</summary>
    internal bool UsedThisScene { get; set; }

    /// <summary>Whole scenes in a row that neither made nor drew an instance of the mesh.</summary>
    internal int IdleScenes { get; set; }

    public Mesh Mesh { get; }

    /// <summary>
    /// Instances of the mesh that exist, drawn or not (pooled copies hidden in their pool included):
    /// the most that can be drawn at once. A host sizes its drawing lists for it while a scene
    /// loads, so the first moment a round shows more copies than ever grows nothing.
    /// </summary>
    public int Made { get; internal set; }

    /// <summary>
    /// Particles drawn with the mesh that existing particle systems may hold at once: every system
    /// that has run (a pooled effect runs once while its scene loads), at its capacity.
    /// </summary>
    public int Particles { get; internal set; }

    public int Count { get; private set; }

    /// <summary>The instances, in no particular order (removal swaps the last one in).</summary>
    public ReadOnlySpan<RenderInstance> Instances => _items.AsSpan(0, Count);

    internal void Add(RenderInstance instance)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        UsedThisScene = true;
        instance.Batch = this;
        instance.BatchIndex = Count;
        _items[Count++] = instance;
        Made = Math.Max(Made, Count);
    }

    internal void Remove(RenderInstance instance)
    {
        int i = instance.BatchIndex;
        if (instance.Batch != this || i < 0)
        {
            return;
        }
        int last = --Count;
        if (i != last)
        {
            _items[i] = _items[last];
            _items[i].BatchIndex = i;
        }
        _items[last] = null!;
        instance.Batch = null;
        instance.BatchIndex = -1;
    }
}
