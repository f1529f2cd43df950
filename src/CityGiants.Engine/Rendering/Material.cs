using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Rendering;

/// <summary>
/// A named surface look shared by the renderers that use it: a main colour ("_BaseColor") and any
/// further colour and float properties by name. Changing a shared material changes every renderer
/// that uses it; a renderer's own copy comes from <see cref="Renderer.Material"/>.
/// </summary>
public sealed class Material
{
    private readonly MaterialPropertyBlock _properties = new();

    public Material(string name, Color color)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        _properties.SetColor(ShaderProperty.BaseColor, color);
    }

    /// <summary>A copy of <paramref name="source"/> named "<c>source (Instance)</c>".</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name + " (Instance)";
        Pattern = source.Pattern;
        _properties.CopyFrom(source._properties);
    }

    /// <summary>White, shared by renderers made without a material.</summary>
    public static Material Default { get; } = new("Default", Color.White);

    public string Name { get; set; }

    /// <summary>What the surface shows besides its colour (windows, leaves); plain by default.</summary>
    public MaterialPattern Pattern { get; set; }

    /// <summary>Grows on every property change; renderers use it to refresh their drawn colours.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour ("_BaseColor").</summary>
    public Color Color
    {
        get => GetColor(ShaderProperty.BaseColor);
        set => SetColor(ShaderProperty.BaseColor, value);
    }

    public void SetColor(string name, Color value) => SetColor(ShaderProperty.PropertyToId(name), value);

    public void SetColor(int id, Color value)
    {
        _properties.SetColor(id, value);
        Version++;
    }

    public Color GetColor(string name) => GetColor(ShaderProperty.PropertyToId(name));

    public Color GetColor(int id) => _properties.GetColor(id);

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.PropertyToId(name), value);

    public void SetFloat(int id, float value)
    {
        _properties.SetFloat(id, value);
        Version++;
    }

    public float GetFloat(string name) => GetFloat(ShaderProperty.PropertyToId(name));

    public float GetFloat(int id) => _properties.GetFloat(id);

    public bool HasProperty(string name)
    {
        int id = ShaderProperty.PropertyToId(name);
        return _properties.TryGetColor(id, out _) || _properties.TryGetFloat(id, out _);
    }

    internal bool TryGetColor(int id, out Color value) => _properties.TryGetColor(id, out value);

    internal bool TryGetFloat(int id, out float value) => _properties.TryGetFloat(id, out value);

    public override string ToString() => Name;
}
