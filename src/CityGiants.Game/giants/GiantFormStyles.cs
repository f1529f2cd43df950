/*
 * Holds the fixed table of giant forms that GiantForms.Build walks by index to make each giant's
 * bodies. Each entry pairs a build and a scale with a callback that dresses the finished figure.
 * The callback runs after the figure is built and its materials are set, and for every form but
 * the first it runs again on the transformation silhouette, so it must depend only on its two
 * arguments.
 */
using CityGiants.Engine.Animation;
using CityGiants.Engine.Rendering;
using static CityGiants.Game.Giants.GiantAccessories;
using static CityGiants.Game.Giants.GiantLook;

namespace CityGiants.Game.Giants;

/// <summary>
/// The giants' forms in level order, each with its own build and accessories so that every level
/// change shows: a big-headed sprout, a bruiser, a horned brute, a cyclops with a club, an
/// armoured titan and a crowned king.
/// </summary>
public static class GiantFormStyles
{
    /// <summary>
    /// Position carries meaning: entry 0 gets the baked player and starts visible, its scale
    /// divides every other form's for lowerCanvasSize, and entry i gets 20 * i + 1 formation slots
    /// for i ≥ 1. Reordering entries therefore changes more than looks.
    /// </summary>
    public static IReadOnlyList<GiantFormStyle> All { get; } =
    [
        new("Sprout", new FigureProportions
        {
            LegLength = 0.62f, TorsoHeight = 0.58f, ShoulderWidth = 0.62f, TorsoDepth = 0.46f, HipWidth = 0.36f,
            ArmLength = 0.58f, LimbThickness = 0.26f, HeadSize = 0.66f,
        }, 1.7f, static (f, p) =>
        {
            Eyes(f, p, 0.2f, 0.2f);
            // RED is a slot index (6), not a colour, so the same call comes out pale on the
            // silhouette, whose slots all hold Glow.
            Tuft(f, p, RED);
            Boots(f, p, DARK);
        }),
        new("Bruiser", new FigureProportions
        {
            LegLength = 0.72f, TorsoHeight = 0.8f, ShoulderWidth = 1.0f, TorsoDepth = 0.55f, HipWidth = 0.46f,
            ArmLength = 0.9f, LimbThickness = 0.32f, HeadSize = 0.46f,
        }, 2.8f, static (f, p) =>
        {
            Eyes(f, p, 0.15f, 0.22f);
            Belt(f, p, DARK, GOLD);
            Bracers(f, p, DARK);
            Boots(f, p, DARK);
        }),
        new("Horned", new FigureProportions
        {
            LegLength = 0.85f, TorsoHeight = 0.8f, ShoulderWidth = 0.86f, TorsoDepth = 0.5f, HipWidth = 0.42f,
            ArmLength = 0.86f, LimbThickness = 0.28f, HeadSize = 0.5f, HeadShape = PrimitiveShape.Box,
        }, 2.95f, static (f, p) =>
        {
            Eyes(f, p, 0.13f, 0.22f);
            Horns(f, p, 0.5f);
            Tusks(f, p);
            ShoulderPads(f, p, DARK, spikes: true);
            Belt(f, p, DARK, LIGHT);
        }),
        new("Cyclops", new FigureProportions
        {
            LegLength = 0.7f, TorsoHeight = 0.95f, ShoulderWidth = 1.05f, TorsoDepth = 0.8f, HipWidth = 0.5f,
            ArmLength = 0.95f, LimbThickness = 0.34f, HeadSize = 0.56f, TorsoShape = PrimitiveShape.OctagonalPrism,
        }, 4.45f, static (f, p) =>
        {
            Cyclops(f, p);
            Club(f, p);
            Loincloth(f, p);
            Belt(f, p, DARK, GOLD);
        }),
        new("Titan", new FigureProportions
        {
            LegLength = 0.9f, TorsoHeight = 0.9f, ShoulderWidth = 1.1f, TorsoDepth = 0.55f, HipWidth = 0.48f,
            ArmLength = 0.92f, LimbThickness = 0.32f, HeadSize = 0.42f, TorsoShape = PrimitiveShape.OctagonalPrism,
            HeadShape = PrimitiveShape.Box,
        }, 4.75f, static (f, p) =>
        {
            Helmet(f, p);
            ChestPlate(f, p);
            // Slot 5's material name contains "Another", so ColorSlots skips it and the gold
            // survives the giant's tint.
            ShoulderPads(f, p, GOLD, spikes: false);
            Bracers(f, p, GOLD);
            Boots(f, p, DARK);
        }),
        new("King", new FigureProportions
        {
            LegLength = 0.85f, TorsoHeight = 0.95f, ShoulderWidth = 1.15f, TorsoDepth = 0.62f, HipWidth = 0.5f,
            ArmLength = 0.95f, LimbThickness = 0.34f, HeadSize = 0.58f,
        }, 6.1f, static (f, p) =>
        {
            // Height here is (0.85 + 0.1 + 0.95 + 0.58) * 6.1, about 15.1, which puts the upper
            // canvas near 16.7.
            Eyes(f, p, 0.12f, 0.22f, 0.16f);
            Crown(f, p);
            Beard(f, p);
            Cape(f, p);
            Belt(f, p, GOLD, RED);
            Boots(f, p, DARK);
        }),
    ];
}
