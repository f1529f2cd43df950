using CityGiants.Desktop.Audio;
using CityGiants.Desktop.Menus;
using CityGiants.Desktop.Rendering;
using CityGiants.Engine.Audio;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Timing;
using CityGiants.Game.City;
using CityGiants.Game.Feel;
using CityGiants.Game.Guidance;
using Raylib_cs;
using Rect = CityGiants.Engine.Maths.Rect;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// What the window shows and plays for a world: it hands the window's size to the engine, draws the
/// scene, the world-space and screen canvases and, while the host is paused, the pause overlay, and
/// plays the sounds the game asked for. The game loop and the photo tour both draw through it.
/// </summary>
internal sealed class WindowView : IDisposable
{
    private readonly AudioOutput _audio = new();
    private readonly SceneRenderer _scene = new();
    private readonly UiRenderer _ui = new();
    private readonly StillBackdrop _still = new();
    private readonly Action _drawCity;
    private Camera? _drawCamera;
    private int _drawWidth;
    private int _drawHeight;
    private readonly ScreenSystem _screen;
    private readonly AudioSystem _sounds;

    private int _shownFps = -1;
    private string? _fpsText;

    // The smaller picture the city is drawn into below full render scale.
    private RenderTexture2D _target;
    private bool _paused;

    public WindowView(World world)
    {
        _screen = world.GetSystem<ScreenSystem>();
        _sounds = world.GetSystem<AudioSystem>();
        _drawCity = DrawCity;
        // The game's presentation settings hear the view's shake from the start (and are made now,
        // not at the first jolt of a round).
        PresentationSettings.Current.CameraShake = _scene.Shake;
    }

    public AudioOutput Audio => _audio;

    public SceneRenderer Scene => _scene;

    /// <summary>The window's menu, drawn over everything while it is open (instead of the plain pause overlay).</summary>
    public GameMenu? Menu { get; set; }

    /// <summary>The view shakes with the camera's drawing-only shake (a play preference).</summary>
    public bool CameraShake
    {
        get => _scene.Shake;
        set
        {
            _scene.Shake = value;
            _ui.Shake = value;
            // The game then makes no shake at all, so nothing drawn from the offset moves either.
            PresentationSettings.Current.CameraShake = value;
        }
    }

    /// <summary>Share of the window's pixels the city is drawn at (a picture preference).</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>The start screen's SETTINGS button is drawn.</summary>
    public bool StartButtonShown { get; set; }

    /// <summary>A line along the bottom, over everything (a replay's speed and keys); null for none.</summary>
    public string? Caption { get; set; }

    /// <summary>A frame-rate counter in the bottom-left corner (a picture preference).</summary>
    public bool ShowFps { get; set; }

    /// <summary>Tells the engine the window's size and pixel density; call before stepping the world.</summary>
    public void SyncScreen()
    {
        _screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        float dpi = Raylib.GetWindowScaleDPI().X;
        if (float.IsFinite(dpi) && dpi > 0f && dpi != _screen.DpiScale)
        {
            _screen.SetDpiScale(dpi);
        }
    }

    /// <summary>
    /// Draws one frame; with <paramref name="shotPath"/> the finished picture is also written there
    /// (false when it could not be). A <paramref name="notice"/> shows as a banner over everything.
    /// </summary>
    public bool Draw(bool paused, string? shotPath = null, string? notice = null)
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        bool written = true;
        if (paused != _paused)
        {
            // Nothing of the round's guidance shows through the pause overlay.
            _paused = paused;
            if (UIMarkerManager.Get() is { } markers)
            {
                markers.Covered = paused;
            }
        }
        Raylib.BeginDrawing();
        Camera? camera = Camera.Main;
        DrawWorld(camera, width, height, paused ? 0f : Raylib.GetFrameTime(), still: paused || Time.TimeScale == 0f);
        _ui.DrawScreenCanvases();
        if (Menu is { IsOpen: true } menu)
        {
            _ui.DrawMenu(menu, width, height, (float)Raylib.GetTime());
        }
        else if (paused)
        {
            _ui.DrawPauseOverlay(width, height);
        }
        else if (StartButtonShown)
        {
            Rect button = MenuLayout.StartButton(width, height);
            _ui.DrawStartButton(button, MenuLayout.Contains(button, Raylib.GetMousePosition()));
        }
        if (notice is not null)
        {
            _ui.DrawNotice(notice, width);
        }
        if (Caption is not null)
        {
            _ui.DrawCaption(Caption, width, height);
        }
        if (ShowFps)
        {
            int fps = Raylib.GetFPS();
            if (fps != _shownFps || _fpsText is null)
            {
                // A new text only when the figure changes.
                _shownFps = fps;
                _fpsText = fps.ToString(System.Globalization.CultureInfo.InvariantCulture) + " FPS";
            }
            _ui.DrawFrameRate(_fpsText, height);
        }
        if (shotPath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            written = Screenshot.Save(shotPath);
        }
        Raylib.EndDrawing();
        _audio.Drain(_sounds);
        return written;
    }

    // The city and the panels over the giants, at the render scale: below 1 they are drawn into a
    // smaller picture and stretched over the window, while the interface on top stays sharp.
    // Nothing in the city moves while the host is paused or the game's time stands still (the start
    // and results screens): then at full scale the city is copied from its last picture while what
    // it would draw is unchanged. A window drawn at more pixels than its size (a high-density screen)
    // draws it afresh, at full sharpness.
    private void DrawWorld(Camera? camera, int width, int height, float frameSeconds, bool still)
    {
        float scale = Math.Clamp(RenderScale, Preferences.Preferences.MIN_RENDER_SCALE, 1f);
        if (scale >= 0.999f)
        {
            if (still && Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height)
            {
                bool gathered = _scene.Prepare(camera, width, height, frameSeconds);
                _ui.PrepareWorldCanvases(camera);
                ulong fingerprint = (gathered ? _scene.Fingerprint() : 0UL) ^ _ui.WorldCanvasFingerprint();
                _drawCamera = gathered ? camera : null;
                _drawWidth = width;
                _drawHeight = height;
                _still.Draw(camera, width, height, fingerprint, _drawCity, Raylib.GetFrameTime());
                return;
            }
            _still.Invalidate();
            SkyPainter.Paint(camera?.BackgroundColor ?? _scene.Sky, width, height);
            _scene.Draw(camera, width, height, frameSeconds);
            _ui.DrawWorldCanvases(camera);
            return;
        }
        _still.Invalidate();
        int w = Math.Max(1, (int)(width * scale));
        int h = Math.Max(1, (int)(height * scale));
        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_target);
        SkyPainter.Paint(camera?.BackgroundColor ?? _scene.Sky, w, h);
        _scene.Draw(camera, w, h, frameSeconds);
        // The panels are placed in window pixels; the picture is smaller by the scale.
        Rlgl.PushMatrix();
        Rlgl.Scalef(w / (float)width, h / (float)height, 1f);
        _ui.DrawWorldCanvases(camera);
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();
        // Render textures are stored upside down.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    // The gathered sky, scene and panels over the giants: everything the screens are drawn over.
    private void DrawCity()
    {
        SkyPainter.Paint(_drawCamera?.BackgroundColor ?? _scene.Sky, _drawWidth, _drawHeight);
        if (_drawCamera is not null)
        {
            _scene.Render(_drawCamera);
        }
        _ui.DrawPreparedWorldCanvases();
    }

    public void Dispose()
    {
        _still.Dispose();
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }
        _ui.Dispose();
        _scene.Dispose();
        _audio.Dispose();
    }
}
