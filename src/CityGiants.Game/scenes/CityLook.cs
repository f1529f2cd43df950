/*
 * Holds one set of materials that the scene code shares by reference. Each property is filled
 * once, when the class is first initialised, and has no setter, so every reader gets the same
 * instance and changing a material's state shows on everything that uses it. BuildingShapes picks
 * from here for each body and detail piece, and passes the lot's tint separately where walls
 * should differ.
 */
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Game.Scenes;

/// <summary>
/// The city's shared materials, each with the surface pattern it shows (windows on the walls,
/// leaves on the trees); tints per object go in property blocks.
/// </summary>
public static class CityLook
{
    public static Material Grass { get; } = new("Grass", new Color(0.47f, 0.70f, 0.33f));
    public static Material Asphalt { get; } = new("Asphalt", new Color(0.33f, 0.35f, 0.40f));
    public static Material Pavement { get; } = new("Pavement", new Color(0.84f, 0.80f, 0.72f));
    public static Material Plaza { get; } = new("Plaza", new Color(0.93f, 0.86f, 0.72f));
    public static Material ParkLawn { get; } = new("ParkLawn", new Color(0.50f, 0.76f, 0.36f));
    public static Material Water { get; } = new("Water", new Color(0.27f, 0.58f, 0.76f));
    public static Material QuayStone { get; } = new("QuayStone", new Color(0.80f, 0.75f, 0.66f));
    public static Material QuayCap { get; } = new("QuayCap", new Color(0.93f, 0.91f, 0.86f));
    public static Material QuayPaving { get; } = new("QuayPaving", new Color(0.72f, 0.69f, 0.64f));
    public static Material Markings { get; } = new("Markings", new Color(0.97f, 0.96f, 0.92f));
    /// <summary>
    /// White because the colour comes from the lot: BuildingShapes passes lot.Tint with it, the
    /// same for body, wing and penthouse, so one building's walls match. Used on box meshes.
    /// </summary>
    public static Material Walls { get; } = new("Windows", Color.White) { Pattern = MaterialPattern.Windows };
    /// <summary>
    /// Counterpart of Walls for cylinders and octagonal prisms, such as shapes 2 and 4 and the
    /// corner tower of shape 1.
    /// </summary>
    public static Material RoundWalls { get; } = new("RoundWindows", Color.White) { Pattern = MaterialPattern.RoundWindows };
    public static Material Roof { get; } = new("Roof", new Color(0.50f, 0.50f, 0.55f));
    public static Material RedRoof { get; } = new("RedRoof", new Color(0.74f, 0.33f, 0.26f));
    public static Material Trim { get; } = new("Trim", new Color(0.93f, 0.92f, 0.90f));
    /// <summary>
    /// BuildingShapes gives no tint with this one, so crowns, domes and barrel roofs look alike
    /// across lots.
    /// </summary>
    public static Material Glass { get; } = new("Glass", new Color(0.35f, 0.52f, 0.68f));
    public static Material Trunk { get; } = new("Trunk", new Color(0.46f, 0.31f, 0.20f));
    public static Material Leaves { get; } = new("Leaves", new Color(0.32f, 0.62f, 0.28f)) { Pattern = MaterialPattern.Leaves };
    public static Material Pine { get; } = new("Pine", new Color(0.22f, 0.48f, 0.27f)) { Pattern = MaterialPattern.Leaves };
    /// <summary>
    /// White like the walls, as paint varies per car and is kept in CarSpot.Paint.
    /// </summary>
    public static Material CarBody { get; } = new("CarBody", Color.White);
    public static Material CarGlass { get; } = new("CarGlass", new Color(0.22f, 0.28f, 0.36f));
    public static Material Tyres { get; } = new("Tyres", new Color(0.12f, 0.12f, 0.14f));
}
