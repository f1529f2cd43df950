using CityGiants.Engine.Animation;

namespace CityGiants.Game.Giants;

/// <summary>The look of one giant form: its build, its size and the accessories it wears.</summary>
/// <param name="Name">Name of the form's body object.</param>
/// <param name="Proportions">The figure's build (about 2 units tall before scaling).</param>
/// <param name="Scale">Factor on the figure: the form's size in the city.</param>
/// <param name="Dress">Adds the accessories to the built figure.</param>
public sealed record GiantFormStyle(string Name, FigureProportions Proportions, float Scale, Action<Figure, FigureProportions> Dress)
{
    /// <summary>Height of the top of the head over the feet, in world units.</summary>
    public float Height => (Proportions.LegLength + 0.1f + Proportions.TorsoHeight + Proportions.HeadSize) * Scale;
}
