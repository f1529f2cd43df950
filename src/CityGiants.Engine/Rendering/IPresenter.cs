using CityGiants.Engine.Cameras;

namespace CityGiants.Engine.Rendering;

/// <summary>
/// Something that changes how the world is drawn, never what the game holds: fades, squashes,
/// flashes, a shaking view. A registered presenter runs once per drawn frame, right before the
/// host draws, so a host that draws nothing runs none and plays the same.
/// </summary>
public interface IPresenter
{
    /// <summary>One drawn frame seen by <paramref name="camera"/>; <paramref name="delta"/> is the real seconds since the last one (0 while the host is paused).</summary>
    void Present(Camera camera, float delta);
}
