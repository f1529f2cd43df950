using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Timing;
using CityGiants.Engine.UI;
using CityGiants.Game.Core;

namespace CityGiants.Game.Guidance;

/// <summary>
/// Arrows around the player giant toward the nearest other giants, nearest first, each tinted in
/// its giant's colour; an arrow with no giant left is hidden. Each arrow's pivot turns smoothly;
/// the arrow is drawn so that a pivot yaw of heading + 90° points it at its giant.
/// </summary>
public sealed class PlayerArrowsController : Behaviour
{
    private const float TurnRate = 3f;
    private const float ArrowAlpha = 0.7f;

    /// <summary>One arrow: the pivot that turns about y and the image shown on it.</summary>
    public sealed record Arrow(Transform ArrowPoint, Image ArrowImage);

    // Scene data.
    internal readonly List<Arrow> _arrows = [];

    private readonly List<IEatableEntity> _skipList = new(3);
    private List<IEatableEntity>? _giants;
    private int _arrowsCount;

    public IReadOnlyList<Arrow> Arrows => _arrows;

    protected override void Awake() => _arrowsCount = _arrows.Count;

    /// <summary>Sets the arrows of a controller made outside a template build (its creation step has already run).</summary>
    internal void SetArrows(IEnumerable<Arrow> arrows)
    {
        _arrows.Clear();
        _arrows.AddRange(arrows);
        _arrowsCount = _arrows.Count;
    }

    protected override void FixedUpdate() => UpdateArrows();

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
        for (int index = 0; index < _arrowsCount; index++)
        {
            IEatableEntity? g = GetNearest();
            if (g is not null)
            {
                _skipList.Add(g);
                MoveArrow(index, g.GetTransform(), g.GetGiantStats()?.Color ?? Color.White);
            }
            else
            {
                _arrows[index].ArrowImage.Enabled = false;
            }
        }
        _skipList.Clear();
    }

    private IEatableEntity? GetNearest()
    {
        IEatableEntity? best = null;
        float bestDistance = float.MaxValue;
        Vector3 own = Transform.Position;
        for (int i = 0; i < _giants!.Count; i++)
        {
            IEatableEntity giant = _giants[i];
            if (_skipList.Contains(giant) || giant.IsDestroyed || giant.GetTransform() == Transform)
            {
                continue;
            }
            float d = Vector3.Distance(giant.GetTransform().Position, own);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = giant;
            }
        }
        return best;
    }

    private void MoveArrow(int index, Transform giantPos, Color giantColor)
    {
        Arrow arrow = _arrows[index];
        Vector3 d = VectorMath.Normalized(giantPos.Position - arrow.ArrowPoint.Position);
        float yaw = VectorMath.ToEuler(VectorMath.LookRotation(new Vector3(d.X, 0f, d.Z))).Y;
        Quaternion target = VectorMath.Euler(0f, yaw + 90f, 0f);
        arrow.ArrowPoint.Rotation = VectorMath.Slerp(arrow.ArrowPoint.Rotation, target, TurnRate * Time.FixedDeltaTime);
        arrow.ArrowImage.Color = new Color(giantColor.R, giantColor.G, giantColor.B, ArrowAlpha);
        arrow.ArrowImage.Enabled = true;
    }
}
