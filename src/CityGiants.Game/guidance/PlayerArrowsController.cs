using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Timing;
using CityGiants.Engine.UI;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Guidance;

/// <summary>
/// Arrows around the player giant toward the nearest other giants, nearest first, each tinted in
/// its giant's colour; an arrow with no giant left is hidden. Each arrow's pivot turns smoothly;
/// the arrow is drawn so that a pivot yaw of heading + 90° points it at its giant. The arrows are
/// only ever drawn, so while nothing draws the canvases (<see cref="UISystem.CanvasesDrawn"/> off)
/// they are left as they stand; drawn again, they turn on from there.
/// </summary>
public sealed class PlayerArrowsController : Behaviour
{
    private const float TURN_RATE = 3f;
    private const float ARROW_ALPHA = 0.7f;

    /// <summary>One arrow: the pivot that turns about y and the image shown on it.</summary>
    public sealed record Arrow(Transform ArrowPoint, Image ArrowImage);

    // Scene data.
    internal readonly List<Arrow> _arrows = [];

    private float[] _distances = new float[16];
    private List<IEatableEntity>? _giants;
    private int _arrowsCount;
    private UISystem? _ui;

    public IReadOnlyList<Arrow> Arrows => _arrows;

    protected override void Awake()
    {
        _arrowsCount = _arrows.Count;
        _ui = GameObject.World.GetSystem<UISystem>();
    }

    /// <summary>Sets the arrows of a controller made outside a template build (its creation step has already run).</summary>
    internal void SetArrows(IEnumerable<Arrow> arrows)
    {
        _arrows.Clear();
        _arrows.AddRange(arrows);
        _arrowsCount = _arrows.Count;
    }

    protected override void FixedUpdate()
    {
        if (_ui is not { CanvasesDrawn: false })
        {
            UpdateArrows();
        }
    }

    private void UpdateArrows()
    {
        if (_giants is null || _giants.Count <= 1)
        {
            _giants = EatableManager.Get().GetGiants();
            if (_giants is null)
            {
                Log.Error("GIANTS NULL");
                return;
            }
        }
        MeasureDistances();
        for (int index = 0; index < _arrowsCount; index++)
        {
            IEatableEntity? g = TakeNearest();
            if (g is not null)
            {
                MoveArrow(index, g.GetTransform(), g.GetGiantStats()?.Color ?? Color.White);
            }
            else
            {
                _arrows[index].ArrowImage.Enabled = false;
            }
        }
    }

    // Each candidate's distance, once per step (turning the arrows moves no giant); NaN marks a
    // giant that is not a candidate or already has its arrow.
    private void MeasureDistances()
    {
        int count = _giants!.Count;
        if (_distances.Length < count)
        {
            _distances = new float[Math.Max(count, _distances.Length * 2)];
        }
        Vector3 own = Transform.Position;
        for (int i = 0; i < count; i++)
        {
            IEatableEntity giant = _giants[i];
            Transform t;
            _distances[i] = giant.IsDestroyed || (t = giant.GetTransform()) == Transform
                ? float.NaN
                : Vector3.Distance(t.Position, own);
        }
    }

    // The nearest candidate left (the earliest in the registry on a tie); it and any other entry
    // of the same giant stop being candidates.
    private IEatableEntity? TakeNearest()
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        int count = _giants!.Count;
        for (int i = 0; i < count; i++)
        {
            float d = _distances[i];
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        if (best < 0)
        {
            return null;
        }
        IEatableEntity taken = _giants[best];
        for (int i = best; i < count; i++)
        {
            if (_giants[i] == taken)
            {
                _distances[i] = float.NaN;
            }
        }
        return taken;
    }

    private void MoveArrow(int index, Transform giantPos, Color giantColor)
    {
        Arrow arrow = _arrows[index];
        Vector3 d = VectorMath.Normalized(giantPos.Position - arrow.ArrowPoint.Position);
        float yaw = VectorMath.ToEuler(VectorMath.LookRotation(new Vector3(d.X, 0f, d.Z))).Y;
        Quaternion target = VectorMath.Euler(0f, yaw + 90f, 0f);
        arrow.ArrowPoint.Rotation = VectorMath.Slerp(arrow.ArrowPoint.Rotation, target, TURN_RATE * Time.FixedDeltaTime);
        arrow.ArrowImage.Color = new Color(giantColor.R, giantColor.G, giantColor.B, ARROW_ALPHA);
        arrow.ArrowImage.Enabled = true;
    }
}
