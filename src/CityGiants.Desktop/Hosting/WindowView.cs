using CityGiants.Desktop.Audio;
using CityGiants.Desktop.Menus;
using CityGiants.Desktop.Rendering;
using CityGiants.Engine.Audio;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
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
    private readonly ScreenSystem _screen;
    private readonly AudioSystem _sounds;
    private bool _paused;

    public WindowView(World world)
    {
        _screen = world.GetSystem<ScreenSystem>();
        _sounds = world.GetSystem<AudioSystem>();
    }

    public AudioOutput Audio => _audio;

    public SceneRenderer Scene => _scene;

    /// <summary>The window's menu, drawn over everything while it is open (instead of the plain pause overlay).</summary>
    public GameMenu? Menu { get; set; }

    /// <summary>The start screen's SETTINGS button is drawn.</summary>
    public bool StartButtonShown { get; set; }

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
        SkyPainter.Paint(camera?.BackgroundColor ?? _scene.Sky, width, height);
        _scene.Draw(camera, width, height, paused ? 0f : Raylib.GetFrameTime());
        _ui.DrawWorldCanvases(camera);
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
        if (ShowFps)
        {
            Raylib.DrawFPS(10, height - 30);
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

    public void Dispose()
    {
        _ui.Dispose();
        _scene.Dispose();
        _audio.Dispose();
    }
}
