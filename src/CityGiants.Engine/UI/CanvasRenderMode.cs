namespace CityGiants.Engine.UI;

/// <summary>How a canvas is shown.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over the scene, covering the screen; units are scaled screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>A panel in the scene at its object's pose (labels over giants), turned toward the camera by the renderer.</summary>
    WorldSpace = 1,
}
