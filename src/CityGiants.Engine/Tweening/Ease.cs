namespace CityGiants.Engine.Tweening;

/// <summary>How a tween's progress maps to its value between start and end.</summary>
public enum Ease
{
    Linear,
    InQuad,

    /// <summary>Fast start, gentle arrival; the default of every tween.</summary>
    OutQuad,
    InOutQuad,
    OutCubic,
    InOutSine,

    /// <summary>Overshoots a little past the end, then settles on it.</summary>
    OutBack,
}
