using System.Collections;
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Game.Scenes;

/// <summary>
/// Builds the city scene "city4" from its <see cref="CityLayout"/>: ground, streets and markings,
/// blocks, buildings (with colliders on their layers), trees, parked cars, the sky and the camera
/// rig looking down at the start crossing. Each part of the game adds its own objects through one
/// hook (a partial method in its own file), called in this order: round, city, crowd, giants,
/// screens, guidance. The objects made here are listed in the same order as the layout's entries.
/// </summary>
public sealed partial class CityScene(CityLayout layout)
{
    /// <summary>Camera offset from the player's giant at the start of a round (the level-1 view).</summary>
    public static readonly Vector3 START_CAMERA_OFFSET = new(0f, 14f, -17f);

    /// <summary>Where the camera looks, relative to what it follows: a little ahead, so the street runs up to the skyline.</summary>
    public static readonly Vector3 LOOK_AHEAD = new(0f, 0f, 16f);

    public CityLayout Layout { get; } = layout;

    /// <summary>Parent of the static city (ground, streets, blocks).</summary>
    public GameObject Root { get; private set; } = null!;

    /// <summary>One object per <see cref="CityLayout.Buildings"/> entry, same order; its own renderer is the main body.</summary>
    public List<GameObject> Buildings { get; } = [];

    /// <summary>One object per <see cref="CityLayout.Trees"/> entry.</summary>
    public List<GameObject> Trees { get; } = [];

    /// <summary>One object per <see cref="CityLayout.Cars"/> entry.</summary>
    public List<GameObject> Cars { get; } = [];

    /// <summary>An empty object at the player's start: what the camera rig follows until a giant takes over.</summary>
    public GameObject PlayerStart { get; private set; } = null!;

    public Camera MainCamera { get; private set; } = null!;

    public VirtualCamera CameraRig { get; private set; } = null!;

    /// <summary>The rig's look target: a child of <see cref="PlayerStart"/> at <see cref="LOOK_AHEAD"/>.</summary>
    public GameObject LookTarget { get; private set; } = null!;

    /// <summary>Builds the scene in chunks, yielding its progress (0..1) between them.</summary>
    public IEnumerator Build()
    {
        Root = new GameObject("City");
        // Shadows lie on the pavements and the roads.
        RenderWorld.Current.Ground = Layout;
        AddGround();
        AddStreets();
        yield return 0.15f;
        AddBlocks();
        yield return 0.3f;
        for (int i = 0; i < Layout.Buildings.Count; i++)
        {
            Buildings.Add(BuildingShapes.Create(Layout.Buildings[i], i));
        }
        yield return 0.55f;
        foreach (TreeSpot tree in Layout.Trees)
        {
            Trees.Add(Props.Tree(tree, Trees.Count));
        }
        foreach (CarSpot car in Layout.Cars)
        {
            Cars.Add(Props.Car(car, Cars.Count));
        }
        AddCameraRig();
        yield return 0.7f;
        AddRound();
        AddCity();
        yield return 0.8f;
        AddCrowd();
        AddGiants();
        yield return 0.9f;
        AddScreens();
        AddGuidance();
    }

    /// <summary>The round manager and the tuning record.</summary>
    partial void AddRound();

    /// <summary>Building behaviours, debris, props, effects and sounds, fading and culling.</summary>
    partial void AddCity();

    /// <summary>Walk points, the batch mover, the people and the minion pools.</summary>
    partial void AddCrowd();

    /// <summary>The player's giant and the rivals.</summary>
    partial void AddGiants();

    /// <summary>Start screen, HUD and results screen.</summary>
    partial void AddScreens();

    /// <summary>Off-screen markers and direction arrows.</summary>
    partial void AddGuidance();

    /// <summary>Height of the canal's water below the road.</summary>
    public const float WATER_DEPTH = 0.45f;

    private void AddGround()
    {
        // The country is a ring of four slabs around the canal, their inner faces its far bank.
        const float country = 1500f;
        float bank = Layout.Edge + CityGround.WALL_THICKNESS + CityLayout.CANAL_WIDTH;
        float across = country - bank;
        float middle = (country + bank) / 2f;
        Piece.Add("Country N", Root.Transform, Meshes.Box, new Vector3(0f, -0.55f, middle), new Vector3(2f * country, 1f, across), CityLook.Grass);
        Piece.Add("Country S", Root.Transform, Meshes.Box, new Vector3(0f, -0.55f, -middle), new Vector3(2f * country, 1f, across), CityLook.Grass);
        Piece.Add("Country E", Root.Transform, Meshes.Box, new Vector3(middle, -0.55f, 0f), new Vector3(across, 1f, 2f * bank), CityLook.Grass);
        Piece.Add("Country W", Root.Transform, Meshes.Box, new Vector3(-middle, -0.55f, 0f), new Vector3(across, 1f, 2f * bank), CityLook.Grass);
        float water = 2f * bank + 2f;
        Piece.Add("Canal", Root.Transform, Meshes.Box, new Vector3(0f, -WATER_DEPTH - 0.5f, 0f), new Vector3(water, 1f, water), CityLook.Water);
        float city = 2f * Layout.Edge;
        Piece.Add("Roads", Root.Transform, Meshes.Box, new Vector3(0f, -0.75f, 0f), new Vector3(city, 1.5f, city), CityLook.Asphalt);
        var quay = new GameObject("Quay");
        quay.Transform.SetParent(Root.Transform, false);
        MeshRenderer renderer = Piece.Dress(quay, CityGround.Quay(Layout), CityLook.QuayStone);
        renderer.SharedMaterials = [CityLook.QuayStone, CityLook.QuayCap, CityLook.QuayPaving];
    }

    private void AddStreets()
    {
        var streets = new GameObject("Street markings");
        streets.Transform.SetParent(Root.Transform, false);
        Piece.Dress(streets, CityGround.Markings(Layout), CityLook.Markings);
    }

    private void AddBlocks()
    {
        var blocks = new GameObject("Blocks");
        blocks.Transform.SetParent(Root.Transform, false);
        MeshRenderer renderer = Piece.Dress(blocks, CityGround.Blocks(Layout), CityLook.Pavement);
        renderer.SharedMaterials = [CityLook.Pavement, CityLook.Plaza, CityLook.ParkLawn];
    }

    private void AddCameraRig()
    {
        PlayerStart = new GameObject("Player Start");
        PlayerStart.Transform.Position = Layout.PlayerStart;
        LookTarget = new GameObject("Camera Look");
        LookTarget.Transform.SetParent(PlayerStart.Transform, false);
        LookTarget.Transform.LocalPosition = LOOK_AHEAD;
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        MainCamera = cameraObject.AddComponent<Camera>();
        MainCamera.BackgroundColor = Layout.SkyColor;
        MainCamera.FarClipPlane = 1200f;
        var rigObject = new GameObject("Camera Rig");
        CameraRig = rigObject.AddComponent<VirtualCamera>();
        CameraRig.Follow = PlayerStart.Transform;
        CameraRig.LookAt = LookTarget.Transform;
        CameraRig.FollowOffset = START_CAMERA_OFFSET;
        CameraRig.FieldOfView = 55f;
        rigObject.Transform.Position = Layout.PlayerStart + START_CAMERA_OFFSET;
        rigObject.Transform.Rotation = VectorMath.LookRotation(LOOK_AHEAD - START_CAMERA_OFFSET);
        cameraObject.Transform.Position = rigObject.Transform.Position;
        cameraObject.Transform.Rotation = rigObject.Transform.Rotation;
    }
}
