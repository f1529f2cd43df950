using System.Numerics;
using Color = CityGiants.Engine.Maths.Color;
using Raylib_cs;

namespace CityGiants.Desktop.Rendering;

/// <summary>The lit shader and the Raylib material that uses it, with the per-frame light, sky and fog values.</summary>
internal sealed class LitMaterial : IDisposable
{
    private readonly int _lightDir;
    private readonly int _skyColor;
    private readonly int _groundColor;
    private readonly int _cameraPos;
    private readonly int _fogRange;
    private readonly int _fogColor;
    private Material _material;

    /// <summary>The patterned shader (<see cref="ShaderSources.Vertex"/>), or with <paramref name="plain"/> the plain one.</summary>
    public unsafe LitMaterial(bool plain = false)
    {
        Shader = plain
            ? Raylib.LoadShaderFromMemory(ShaderSources.PlainVertex, ShaderSources.PlainFragment)
            : Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.Fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lit shader did not compile; this OpenGL driver may be older than 3.3.");
        }
        // Raylib feeds each instance's transform to the attribute at the model-matrix slot.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        _groundColor = Raylib.GetShaderLocation(Shader, "groundColor");
        _cameraPos = Raylib.GetShaderLocation(Shader, "cameraPos");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    public Material Material => _material;

    /// <summary>Sets this frame's light and fog. <paramref name="lightDirection"/> points from the sun toward the ground (engine space).</summary>
    public void SetFrame(Vector3 lightDirection, Color sky, Color ground, Vector3 cameraPosition, float fogStart, float fogEnd)
    {
        Color haze = SkyPainter.Horizon(sky);
        Raylib.SetShaderValue(Shader, _fogColor, new Vector3(haze.R, haze.G, haze.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightDir, Vector3.Normalize(RaylibSpace.Point(lightDirection)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyColor, new Vector3(sky.R, sky.G, sky.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _groundColor, new Vector3(ground.R, ground.G, ground.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _cameraPos, RaylibSpace.Point(cameraPosition), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
