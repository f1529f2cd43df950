using System.Numerics;
using CityGiants.Engine.Cameras;
using Raylib_cs;

namespace CityGiants.Desktop.Rendering;

/// <summary>
/// The city as the last frame drew it, kept in a texture while nothing in it can move: the host is
/// paused, or the game's time stands still (the start and results screens). Such a frame still
/// gathers what it would draw, but copies the picture instead of drawing the city again while that
/// is unchanged, so a screen over the city costs less than a frame of play. The picture is drawn
/// again whenever the camera, the window or anything gathered changes (a tree fading out of the
/// way goes on fading).
/// <para>
/// The screens over it are modal, so the city is shown softly blurred behind them, which keeps
/// their panels easy to read: the blur is worked out once per picture, at a quarter of the
/// window's size, and fades in over the first moments after the screen opens.
/// </para>
/// </summary>
internal sealed class StillBackdrop : IDisposable
{
    /// <summary>The blurred picture is this many times smaller than the window on each side.</summary>
    public const int BLUR_SHRINK = 4;

    /// <summary>Seconds the blur takes to fade in once a screen opens over the city.</summary>
    public const float BLUR_FADE_SECONDS = 0.2f;

    /// <summary>Texels between the blur's taps in the shrunken picture (bilinear filtering fills between them).</summary>
    public const float BLUR_SPREAD = 1.5f;

    private RenderTexture2D _target;
    // The shrunken picture, blurred across into _across and back down into _blurred, then
    // stretched once into _soft at the window's size: each still frame copies _soft pixel for
    // pixel, as cheap as copying the sharp picture.
    private RenderTexture2D _blurred;
    private RenderTexture2D _across;
    private RenderTexture2D _soft;
    private bool _hasTarget;
    private bool _valid;
    private int _width;
    private int _height;
    private Vector3 _eye;
    private Quaternion _rotation;
    private float _fieldOfView;
    private ulong _fingerprint;
    private Engine.Maths.Color _sky;
    private Camera? _camera;
    private Shader _blur;
    private int _stepLocation;
    private int _finishLocation;
    private bool _hasShader;
    private float _shownFor;

    /// <summary>Pictures drawn into the texture so far (a still screen draws one, then copies it).</summary>
    public int Renders { get; private set; }

    /// <summary>Forgets the picture: the next still frame draws the city again (and fades its blur in anew).</summary>
    public void Invalidate()
    {
        _valid = false;
        _shownFor = 0f;
    }

    /// <summary>
    /// Draws the still city, blurred, from the kept picture when it shows what is to be drawn — the
    /// same window size, camera and gathered <paramref name="fingerprint"/> — and otherwise draws
    /// it afresh into the texture with <paramref name="drawCity"/> first. <paramref name="frameSeconds"/>
    /// real seconds passed since the last frame (the blur's fade).
    /// </summary>
    public void Draw(Camera? camera, int width, int height, ulong fingerprint, Action drawCity, float frameSeconds)
    {
        bool opening = !_valid;
        if (!_valid || !Shows(camera, width, height, fingerprint))
        {
            Render(camera, width, height, fingerprint, drawCity);
        }
        _shownFor = opening ? 0f : _shownFor + MathF.Max(0f, frameSeconds);
        float blur = Math.Clamp(_shownFor / BLUR_FADE_SECONDS, 0f, 1f);
        // Copied as it is: blending would fade it where see-through things left the texture's alpha below one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (blur < 1f || !_hasShader)
        {
            Raylib.DrawTextureRec(_target.Texture, new Rectangle(0f, 0f, width, -height), Vector2.Zero, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
        }
        if (_hasShader && blur > 0f)
        {
            // The blurred picture is opaque: blended only over the sharp one while it fades in.
            if (blur < 1f)
            {
                Rlgl.EnableColorBlend();
            }
            var tint = new Raylib_cs.Color(255, 255, 255, (int)MathF.Round(blur * 255f));
            Raylib.DrawTextureRec(_soft.Texture, new Rectangle(0f, 0f, width, -height), Vector2.Zero, tint);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableColorBlend();
    }

    private bool Shows(Camera? camera, int width, int height, ulong fingerprint) =>
        width == _width && height == _height && fingerprint == _fingerprint && ReferenceEquals(camera, _camera)
        && (camera is null || (Eye(camera) == _eye && camera.Transform.Rotation == _rotation && camera.FieldOfView == _fieldOfView
            && camera.BackgroundColor == _sky));

    private static Vector3 Eye(Camera camera) => camera.Transform.Position + camera.DrawOffset;

    private void Render(Camera? camera, int width, int height, ulong fingerprint, Action drawCity)
    {
        if (!_hasTarget || width != _width || height != _height)
        {
            Release();
            _target = Raylib.LoadRenderTexture(width, height);
            int w = Math.Max(1, width / BLUR_SHRINK);
            int h = Math.Max(1, height / BLUR_SHRINK);
            _blurred = Raylib.LoadRenderTexture(w, h);
            _across = Raylib.LoadRenderTexture(w, h);
            _soft = Raylib.LoadRenderTexture(width, height);
            // Filtered when shrunk, blurred and stretched back, so each step smooths as well; the
            // full-size pictures are copied pixel for pixel.
            Raylib.SetTextureFilter(_blurred.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_across.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
        }
        _width = width;
        _height = height;
        _fingerprint = fingerprint;
        _camera = camera;
        if (camera is not null)
        {
            _eye = Eye(camera);
            _rotation = camera.Transform.Rotation;
            _fieldOfView = camera.FieldOfView;
            _sky = camera.BackgroundColor;
        }
        Raylib.BeginTextureMode(_target);
        drawCity();
        Raylib.EndTextureMode();
        Blur();
        _valid = true;
        Renders++;
    }

    // Shrinks the picture, then blurs it across and down (each pass a nine-tap Gaussian).
    private void Blur()
    {
        EnsureShader();
        if (!_hasShader)
        {
            return;
        }
        int w = _blurred.Texture.Width;
        int h = _blurred.Texture.Height;
        Rlgl.DisableColorBlend();
        // Shrunk with filtering (a box of texels averaged per sample), for a smooth start.
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(_blurred);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0f, 0f, _width, -_height), new Rectangle(0f, 0f, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        Pass(_blurred, _across, new Vector2(BLUR_SPREAD / w, 0f), finish: false);
        Pass(_across, _blurred, new Vector2(0f, BLUR_SPREAD / h), finish: true);
        Raylib.BeginTextureMode(_soft);
        Raylib.DrawTexturePro(_blurred.Texture, new Rectangle(0f, 0f, w, -h), new Rectangle(0f, 0f, _width, _height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndTextureMode();
        Rlgl.EnableColorBlend();
    }

    private void Pass(RenderTexture2D from, RenderTexture2D into, Vector2 step, bool finish)
    {
        Raylib.BeginTextureMode(into);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, _stepLocation, step, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_blur, _finishLocation, finish ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.DrawTextureRec(from.Texture, new Rectangle(0f, 0f, from.Texture.Width, -from.Texture.Height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void EnsureShader()
    {
        if (_hasShader)
        {
            return;
        }
        _blur = Raylib.LoadShaderFromMemory(null, ShaderSources.BlurFragment);
        _hasShader = Raylib.IsShaderValid(_blur);
        _stepLocation = _hasShader ? Raylib.GetShaderLocation(_blur, "step") : -1;
        _finishLocation = _hasShader ? Raylib.GetShaderLocation(_blur, "finish") : -1;
    }

    private void Release()
    {
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            Raylib.UnloadRenderTexture(_blurred);
            Raylib.UnloadRenderTexture(_across);
            Raylib.UnloadRenderTexture(_soft);
            _hasTarget = false;
        }
    }

    public void Dispose()
    {
        Release();
        if (_hasShader)
        {
            Raylib.UnloadShader(_blur);
            _hasShader = false;
        }
    }
}
