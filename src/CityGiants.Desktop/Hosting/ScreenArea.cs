namespace CityGiants.Desktop.Hosting;

/// <summary>A monitor's rectangle on the desktop, in screen pixels (y down, as the window system counts).</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height);
