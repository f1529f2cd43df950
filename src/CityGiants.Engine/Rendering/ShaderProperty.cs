namespace CityGiants.Engine.Rendering;

/// <summary>
/// Material property names and their ids. An id is fixed for the life of the process, so game
/// code may keep one in a static field and skip the name lookup in per-step code.
/// </summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private static readonly List<string> _names = [];
    private static readonly Lock _gate = new();

    /// <summary>Main colour of a material ("_BaseColor"); the colour the renderer is drawn in.</summary>
    public static readonly int BaseColor = PropertyToId("_BaseColor");

    /// <summary>A tint multiplied over the main colour, alpha included ("_AlbedoColor"); the buildings fade with it.</summary>
    public static readonly int AlbedoColor = PropertyToId("_AlbedoColor");

    /// <summary>A factor on the drawn alpha ("_Opacity").</summary>
    public static readonly int Opacity = PropertyToId("_Opacity");

    /// <summary>The id of a property name; the same name always gives the same id.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (_gate)
        {
            if (!_ids.TryGetValue(name, out int id))
            {
                id = _names.Count;
                _names.Add(name);
                _ids.Add(name, id);
            }
            return id;
        }
    }

    /// <summary>The name behind an id.</summary>
    public static string NameOf(int id)
    {
        lock (_gate)
        {
            return (uint)id < (uint)_names.Count ? _names[id] : throw new ArgumentOutOfRangeException(nameof(id), id, "Unknown property id.");
        }
    }
}
