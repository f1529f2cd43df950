using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Rendering;

/// <summary>
/// A small set of colour and float properties by id. Used as a renderer's per-slot overrides
/// (read into a block, change it, write it back) and as a material's own values. Blocks are
/// plain data: writing one into a renderer copies it.
/// </summary>
public sealed class MaterialPropertyBlock
{
    // Room for two properties (a tint and an opacity) before growing: every renderer keeps blocks,
    // so a block is one small array, not one per kind of value.
    private Entry[] _entries = new Entry[2];
    private int _count;

    /// <summary>True when no property is set.</summary>
    public bool IsEmpty => _count == 0;

    /// <summary>Number of properties set.</summary>
    public int Count => _count;

    public void SetColor(string name, Color value) => SetColor(ShaderProperty.PropertyToId(name), value);

    public void SetColor(int id, Color value)
    {
        int i = Slot(id, isColor: true);
        _entries[i].Color = value;
    }

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.PropertyToId(name), value);

    public void SetFloat(int id, float value)
    {
        int i = Slot(id, isColor: false);
        _entries[i].Float = value;
    }

    /// <summary>The colour set under <paramref name="name"/>, or clear black when none is set.</summary>
    public Color GetColor(string name) => GetColor(ShaderProperty.PropertyToId(name));

    public Color GetColor(int id) => TryGetColor(id, out Color c) ? c : Color.Clear;

    /// <summary>The float set under <paramref name="name"/>, or 0 when none is set.</summary>
    public float GetFloat(string name) => GetFloat(ShaderProperty.PropertyToId(name));

    public float GetFloat(int id) => TryGetFloat(id, out float f) ? f : 0f;

    public bool TryGetColor(int id, out Color value)
    {
        int i = Find(id);
        if (i >= 0 && _entries[i].IsColor)
        {
            value = _entries[i].Color;
            return true;
        }
        value = default;
        return false;
    }

    public bool TryGetFloat(int id, out float value)
    {
        int i = Find(id);
        if (i >= 0 && !_entries[i].IsColor)
        {
            value = _entries[i].Float;
            return true;
        }
        value = 0f;
        return false;
    }

    public bool HasColor(string name) => TryGetColor(ShaderProperty.PropertyToId(name), out _);

    public bool HasFloat(string name) => TryGetFloat(ShaderProperty.PropertyToId(name), out _);

    /// <summary>Removes every property.</summary>
    public void Clear() => _count = 0;

    /// <summary>Makes this block an exact copy of <paramref name="other"/> (or empty for null).</summary>
    public void CopyFrom(MaterialPropertyBlock? other)
    {
        if (ReferenceEquals(other, this))
        {
            return;
        }
        _count = 0;
        if (other is null)
        {
            return;
        }
        int n = other._count;
        EnsureCapacity(n);
        // A typed span copy: blocks are copied on every tint, and the untyped array copy checks types first.
        other._entries.AsSpan(0, n).CopyTo(_entries);
        _count = n;
    }

    private int Find(int id)
    {
        Entry[] entries = _entries;
        for (int i = 0; i < _count; i++)
        {
            if (entries[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    // A name holds one value; setting it as the other kind replaces it.
    private int Slot(int id, bool isColor)
    {
        int i = Find(id);
        if (i < 0)
        {
            EnsureCapacity(_count + 1);
            i = _count++;
            _entries[i].Id = id;
        }
        _entries[i].IsColor = isColor;
        return i;
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= _entries.Length)
        {
            return;
        }
        Array.Resize(ref _entries, Math.Max(needed, _entries.Length * 2));
    }

    // One property: a colour or a float under an id.
    private struct Entry
    {
        public int Id;
        public bool IsColor;
        public float Float;
        public Color Color;
    }
}
