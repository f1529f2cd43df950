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
    // One row per running figure, in the order they joined (a leaving one's place takes the last
    // row). A baked player's playback sits in its row, so the frame walks the rows without visiting
    // the crowd's objects; every other figure is stepped through its object.
    private FigureRow[] _rows = new FigureRow[64];
    private int _count;

    /// <summary>The current world's animation system.</summary>
    public static AnimationSystem Current => World.Current.GetSystem<AnimationSystem>();

    /// <summary>Running animators, baked players and prop animations.</summary>
    public int Count => _count;

    /// <summary>
    /// Poses every figure whose pose changed and whose bounds pass <paramref name="visibility"/>
    /// (all of them when null). Returns how many were posed.
    /// </summary>
    public int ApplyVisible(IVisibilityTest? visibility)
    {
        int posed = 0;
        for (int i = 0; i < _count; i++)
        {
            IPosedFigure f = _rows[i].Figure!;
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
        if (_count == _rows.Length)
        {
            Array.Resize(ref _rows, _rows.Length * 2);
        }
        figure.RegistryIndex = _count;
        _rows[_count++] = new FigureRow { Figure = figure, IsBaked = figure is BakedAnimator };
    }

    internal void Unregister(IPosedFigure figure)
    {
        int at = figure.RegistryIndex;
        if (at < 0 || at >= _count || _rows[at].Figure != figure)
        {
            return;
        }
        int last = --_count;
        _rows[at] = _rows[last];
        _rows[at].Figure!.RegistryIndex = at;
        _rows[last] = default;
        figure.RegistryIndex = -1;
    }

    /// <summary>The playback of the running baked player in row <paramref name="row"/>.</summary>
    internal ref BakedPlayback PlaybackAt(int row) => ref _rows[row].Playback;

    protected internal override void FrameStep()
    {
        float dt = Timing.Time.DeltaTime;
        // A figure's hook may switch another figure off (or on); walk by index and re-read the
        // table and its count after every step.
        for (int i = 0; i < _count; i++)
        {
            ref FigureRow row = ref _rows[i];
            if (row.IsBaked)
            {
                row.Playback.Advance(dt);
            }
            else
            {
                row.Figure!.Advance(dt);
            }
        }
    }

    private struct FigureRow
    {
        public IPosedFigure? Figure;
        public bool IsBaked;
        public BakedPlayback Playback;
    }
}
