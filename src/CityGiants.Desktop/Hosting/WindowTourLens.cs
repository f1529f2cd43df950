using Raylib_cs;

namespace CityGiants.Desktop.Hosting;

/// <summary>The photo tour's lens on a real window.</summary>
internal sealed class WindowTourLens(WindowView view) : ITourLens
{
    public void SyncScreen() => view.SyncScreen();

    public void Draw(bool paused) => view.Draw(paused);

    public bool Shoot(string path, bool paused) => view.Draw(paused, path);

    public void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        // The window manager answers at its own pace; a few frames let the new size arrive.
        for (int i = 0; i < 3; i++)
        {
            view.Draw(paused: false);
        }
        view.SyncScreen();
    }
}
