using CityGiants.Engine.Core;
using CityGiants.Engine.Rendering;

namespace CityGiants.Engine.Animation;

/// <summary>
/// Steps every running state machine, baked player and prop animation in the frame step, by the
/// scaled frame time: the same with or without a window. Posing the body parts is left to the
/// host, which calls <see cref="ApplyVisible"/> for the frames it draws, so headless runs never
/// pay for it.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<IPosedFigure> _figures = [];

    /// <summary>The current world's animation system.</summary>
    public static AnimationSystem Current => World.Current.GetSystem<AnimationSystem>();

    /// <summary>Running animators, baked players and prop animations.</summary>
    public int Count => _figures.Count;

    /// <summary>
    /// Poses every figure whose pose changed and whose bounds pass <paramref name="visibility"/>
    /// (all of them when null). Returns how many were posed.
    /// </summary>
    public int ApplyVisible(IVisibilityTest? visibility)
    {
        int posed = 0;
        for (int i = 0; i < _figures.Count; i++)
        {
            IPosedFigure f = _figures[i];
            if (!f.NeedsPose)
            {
                continue;
            }
            if (visibility is not null && !visibility.IsVisible(f.PoseBounds))
            {
                continue;
            }
            f.ApplyPose();
            posed++;
        }
        return posed;
    }

    internal void Register(IPosedFigure figure)
    {
        if (figure.RegistryIndex >= 0)
        {
            return;
        }
        figure.RegistryIndex = _figures.Count;
        _figures.Add(figure);
    }

    internal void Unregister(IPosedFigure figure)
    {
        int at = figure.RegistryIndex;
        if (at < 0 || at >= _figures.Count || _figures[at] != figure)
        {
            return;
        }
        IPosedFigure last = _figures[^1];
        _figures[at] = last;
        last.RegistryIndex = at;
        _figures.RemoveAt(_figures.Count - 1);
        figure.RegistryIndex = -1;
    }

    protected internal override void FrameStep()
    {
        float dt = Timing.Time.DeltaTime;
        // A figure's hook may switch another figure off; walk by index and re-check the count.
        for (int i = 0; i < _figures.Count; i++)
        {
            _figures[i].Advance(dt);
        }
    }
}
