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
/// </summary>
internal sealed class StillBackdrop : IDisposable
{
    private RenderTexture2D _target;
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

    /// <summary>Pictures drawn into the texture so far (a still screen draws one, then copies it).</summary>
    public int Renders { get; private set; }

    /// <summary>Forgets the picture: the next still frame draws the city again.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>
    /// Draws the still city from the kept picture when it shows what is to be drawn — the same
    /// window size, camera and gathered <paramref name="fingerprint"/> — and otherwise draws it
    /// afresh into the texture with <paramref name="drawCity"/> first.
    /// </summary>
    public void Draw(Camera? camera, int width, int height, ulong fingerprint, Action drawCity)
    {
        if (!_valid || !Shows(camera, width, height, fingerprint))
        {
            Render(camera, width, height, fingerprint, drawCity);
        }
        // Copied as it is: blending would fade it where see-through things left the texture's alpha below one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0f, 0f, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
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
        _valid = true;
        Renders++;
    }

    private void Release()
    {
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
    }

    public void Dispose() => Release();
}
