using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Rendering;

namespace CityGiants.Game.Scenes;

/// <summary>
/// The eight building shapes. Each building is one object at the centre of its footprint, turned
/// to face its street, on its collision layer, with a box collider around its body and the body's
/// renderer on itself; roofs and other details are child pieces.
/// </summary>
internal static class BuildingShapes
{
    public static GameObject Create(BuildingLot lot, int index)
    {
        var go = new GameObject($"Building {index}") { Layer = lot.Layer };
        go.Transform.Position = lot.Center;
        go.Transform.Rotation = Piece.Yaw(lot.Yaw);
        float w = lot.Size.X;
        float d = lot.Size.Y;
        float h = lot.Height;
        BoxCollider collider = go.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, h / 2f, 0f);
        collider.Size = new Vector3(w, h, d);
        Transform t = go.Transform;
        switch (lot.Shape)
        {
            case 0:
                Body(go, Meshes.Box, CityLook.Walls, w, h, d, lot.Tint);
                Piece.Add("Parapet", t, Meshes.Box, new Vector3(0f, h + 0.25f, 0f), new Vector3(w + 0.3f, 0.5f, d + 0.3f), CityLook.Trim);
                Piece.Add("Awning", t, Meshes.Box, new Vector3(0f, 2.6f, d / 2f + 0.6f), new Vector3(w * 0.8f, 0.15f, 1.2f), CityLook.RedRoof);
                break;
            case 1:
                // An L along the front and the right side, with a round tower on the outer corner.
                Body(go, Meshes.Box, CityLook.Walls, w, h, d * 0.45f, lot.Tint, new Vector3(0f, 0f, d * 0.275f));
                Piece.Add("Wing", t, Meshes.Box, new Vector3(w * 0.275f, h / 2f, 0f), new Vector3(w * 0.45f, h, d), CityLook.Walls, lot.Tint);
                Piece.Add("Corner tower", t, Meshes.Cylinder, new Vector3(w * 0.36f, (h + 2f) / 2f, d * 0.36f), new Vector3(w * 0.34f, h + 2f, d * 0.34f), CityLook.RoundWalls, lot.Tint);
                Piece.Add("Tower roof", t, Meshes.Cone, new Vector3(w * 0.36f, h + 3f, d * 0.36f), new Vector3(w * 0.38f, 2f, d * 0.38f), CityLook.Roof);
                break;
            case 2:
                Body(go, Meshes.OctagonalPrism, CityLook.RoundWalls, w, h, d, lot.Tint);
                Piece.Add("Crown", t, Meshes.OctagonalPrism, new Vector3(0f, h + 1f, 0f), new Vector3(w * 0.7f, 2f, d * 0.7f), CityLook.Glass);
                break;
            case 3:
                Body(go, Meshes.Box, CityLook.Walls, w, h, d, lot.Tint);
                Piece.Add("Roof front", t, Meshes.Wedge, new Vector3(0f, h + d * 0.15f, d * 0.25f), new Vector3(w, d * 0.3f, d * 0.5f), CityLook.RedRoof, null, Piece.Yaw(180f));
                Piece.Add("Roof back", t, Meshes.Wedge, new Vector3(0f, h + d * 0.15f, -d * 0.25f), new Vector3(w, d * 0.3f, d * 0.5f), CityLook.RedRoof);
                Piece.Add("Chimney", t, Meshes.Box, new Vector3(w * 0.3f, h + d * 0.3f, 0f), new Vector3(1.2f, 2.4f, 1.2f), CityLook.Trim);
                break;
            case 4:
                Body(go, Meshes.Cylinder, CityLook.RoundWalls, w, h, d, lot.Tint);
                Piece.Add("Dome", t, Meshes.Sphere, new Vector3(0f, h, 0f), new Vector3(w * 0.92f, w * 0.5f, d * 0.92f), CityLook.Glass);
                break;
            case 5:
                Body(go, Meshes.Box, CityLook.Walls, w, h, d, lot.Tint);
                Piece.Add("Penthouse", t, Meshes.Box, new Vector3(0f, h + 1.5f, 0f), new Vector3(w * 0.6f, 3f, d * 0.6f), CityLook.Walls, lot.Tint);
                Piece.Add("Mast", t, Meshes.Cylinder, new Vector3(w * 0.15f, h + 5f, 0f), new Vector3(0.3f, 4f, 0.3f), CityLook.Trim);
                break;
            case 6:
                // A station hall: a long block under a barrel roof, with a clock tower.
                Body(go, Meshes.Box, CityLook.Walls, w, h, d, lot.Tint);
                Piece.Add("Barrel roof", t, Meshes.Cylinder, new Vector3(0f, h, 0f), new Vector3(d * 0.8f, w * 0.9f, d * 0.8f), CityLook.Glass, null,
                    VectorMath.Euler(0f, 0f, 90f));
                Piece.Add("Clock tower", t, Meshes.Box, new Vector3(w * 0.38f, h + 4f, d * 0.38f), new Vector3(3.5f, 8f, 3.5f), CityLook.Walls, lot.Tint);
                Piece.Add("Clock roof", t, Meshes.Cone, new Vector3(w * 0.38f, h + 9f, d * 0.38f), new Vector3(4.2f, 2.5f, 4.2f), CityLook.RedRoof);
                break;
            default:
                Body(go, Meshes.Box, CityLook.Walls, w, h, d, lot.Tint);
                Piece.Add("Podium", t, Meshes.Box, new Vector3(0f, 1.8f, 0f), new Vector3(w + 3f, 3.6f, d + 3f), CityLook.Trim);
                Piece.Add("Spire base", t, Meshes.OctagonalPrism, new Vector3(0f, h + 1.5f, 0f), new Vector3(w * 0.45f, 3f, d * 0.45f), CityLook.Roof);
                Piece.Add("Spire", t, Meshes.Cone, new Vector3(0f, h + 6f, 0f), new Vector3(w * 0.3f, 6f, d * 0.3f), CityLook.Roof);
                break;
        }
        return go;
    }

    // The body's renderer sits on the building object itself (the renderer a building fetches and
    // fades), sized by its mesh offset so the object keeps scale 1 for its children and collider.
    private static void Body(GameObject building, Mesh mesh, Material material, float w, float h, float d, Color tint, Vector3 offset = default)
    {
        MeshRenderer body = Piece.Dress(building, mesh, material, tint);
        body.Instances[0].Offset = Matrix4x4.CreateScale(w, h, d) * Matrix4x4.CreateTranslation(offset + new Vector3(0f, h / 2f, 0f));
    }
}
