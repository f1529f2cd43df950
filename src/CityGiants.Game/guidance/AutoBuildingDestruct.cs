using CityGiants.Engine.Core;
using CityGiants.Engine.Rendering;

namespace CityGiants.Game.Guidance;

/// <summary>The settings of an editor-time tool that splits buildings into debris; it has no behaviour in the game.</summary>
public sealed class AutoBuildingDestruct : Behaviour
{
    internal string name = string.Empty;
    internal Material? interior;
    internal (int X, int Y, int Z) split;
    internal bool execute;
    internal bool pivot;
    internal readonly List<GameObject> buildingsPreSide = [];
    internal readonly List<GameObject> buildingsPreCorner = [];
    internal readonly List<GameObject> buildingsSide = [];
    internal readonly List<GameObject> buildingsCorner = [];
}
