namespace CityGiants.Desktop.Hosting;

/// <summary>The photo tour's view of the window: it draws frames, writes pictures and sizes the window.</summary>
internal interface ITourLens
{
    /// <summary>Hands the window's size to the engine; called before each step of the world.</summary>
    void SyncScreen();

    /// <summary>Draws one frame so the window stays alive and shows the game.</summary>
    void Draw(bool paused);

    /// <summary>Draws one frame and writes it to <paramref name="path"/>; false when the picture could not be written.</summary>
    bool Shoot(string path, bool paused);

    /// <summary>Sizes the window's drawing area in pixels.</summary>
    void Resize(int width, int height);
}
