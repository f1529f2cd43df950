using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Game.Scenes;

/// <summary>Trees and parked cars: small objects made of a few pieces each.</summary>
internal static class Props
{
    /// <summary>
    /// Multiplied into the crown's colour channel by channel: 1 leaves a channel as it is, 1.1
    /// raises it by a tenth.
    /// </summary>
    private static readonly Color[] LeafTints =
    [
        new(1f, 1f, 1f), new(0.9f, 1.05f, 0.85f), new(1.1f, 1.05f, 0.8f), new(0.85f, 0.95f, 1f),
    ];

    /// <summary>Name of a tree's child that carries its trunk and crown, the part that sways.</summary>
    public const string SWAY = "Sway";

    /// <summary>
    /// A tree: its root stands still (the trunk's collider goes there), and a child, <see cref="SWAY"/>,
    /// carries what is drawn, so the sway, posed only in frames that are drawn, never tilts what a giant bumps into.
    /// </summary>
    public static GameObject Tree(TreeSpot spot, int index)
    {
        var go = new GameObject($"Tree {index}");
        go.Transform.Position = spot.Position;
        go.Transform.LocalScale = new Vector3(spot.Scale);
        var sway = new GameObject(SWAY);
        sway.Transform.SetParent(go.Transform, false);
        Transform t = sway.Transform;
        Color tint = LeafTints[index % LeafTints.Length];
        // Trees outside the city are pines; street and park trees are round.
        bool pine = MathF.Max(MathF.Abs(spot.Position.X), MathF.Abs(spot.Position.Z)) > CityLayout.HALF_STREET_COUNT * CityLayout.STREET_SPACING + 4f;
        Piece.Add("Trunk", t, Meshes.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.35f, 1.6f, 0.35f), CityLook.Trunk);
        if (pine)
        {
            Piece.Add("Crown", t, Meshes.Cone, new Vector3(0f, 3.4f, 0f), new Vector3(2.6f, 4.2f, 2.6f), CityLook.Pine, CityLook.Pine.Color * tint);
        }
        else
        {
            Piece.Add("Crown", t, Meshes.Sphere, new Vector3(0f, 2.9f, 0f), new Vector3(2.6f, 2.4f, 2.6f), CityLook.Leaves, CityLook.Leaves.Color * tint);
        }
        return go;
    }

    public static GameObject Car(CarSpot spot, int index)
    {
        var go = new GameObject($"Car {index}");
        go.Transform.Position = spot.Position;
        go.Transform.Rotation = Piece.Yaw(spot.Yaw);
        Transform t = go.Transform;
        // The root draws the body itself, sized through its instance offset, so the root's own
        // scale stays untouched for the cabin and wheels. Scaling comes first, which keeps the 0.6
        // lift unscaled.
        Piece.Dress(go, Meshes.Box, CityLook.CarBody, spot.Paint).Instances[0].Offset =
            Matrix4x4.CreateScale(1.9f, 0.75f, 4.2f) * Matrix4x4.CreateTranslation(0f, 0.6f, 0f);
        Piece.Add("Cabin", t, Meshes.Box, new Vector3(0f, 1.28f, -0.2f), new Vector3(1.65f, 0.62f, 2.2f), CityLook.CarGlass);
        Piece.Add("Wheels", t, Meshes.Box, new Vector3(0f, 0.32f, 0f), new Vector3(2.0f, 0.55f, 3.0f), CityLook.Tyres);
        return go;
    }
}
