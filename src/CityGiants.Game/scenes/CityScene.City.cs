using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Audio;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Pooling;
using CityGiants.Engine.Rendering;
using CityGiants.Game.City;
using CityGiants.Game.Eatables;
using CityGiants.Game.Feel;

namespace CityGiants.Game.Scenes;

// The city's own behaviours: the walkable ground, buildings with health, punchable cars, effects and
// sounds, debris sets, occlusion fading, tree colliders and background culling.
public sealed partial class CityScene
{
    /// <summary>Copies of each effect kind; more live effects than this reuse the oldest.</summary>
    public const int EFFECT_COPIES = 12;

    /// <summary>Debris sets prepared per building kind at scene start.</summary>
    public const int DEBRIS_SETS_PER_KIND = 1;

    /// <summary>
    /// Null until AddCity has run, despite the non-nullable type; the same holds for Sounds.
    /// </summary>
    public BoomEffectPool Effects { get; private set; } = null!;

    public AudioShotsManager Sounds { get; private set; } = null!;

    /// <summary>What answers every action on screen.</summary>
    public ActionFeel Feel { get; private set; } = null!;

    partial void AddCity()
    {
        AddWalkableGround();
        for (int i = 0; i < Buildings.Count; i++)
        {
            MakeBuilding(Buildings[i], Layout.Buildings[i]);
        }
        foreach (GameObject car in Cars)
        {
            MakeCar(car);
        }
        AddTrees();
        AddEffectsAndSounds();
        AddDebris();
        // Made with the city, so the first building to fall mid-round makes no object.
        RiseAwayFlight.Runner();
        new GameObject("Camera Dither").AddComponent<CameraDitherBuildings>();
        new GameObject("Camera Clear View").AddComponent<CameraClearView>();
        AddFeel();
        AddCityWall();
    }

    private void AddFeel()
    {
        var go = new GameObject("Action Feel");
        go.AddComponent<AudioSource>().Volume = 0.8f;
        Feel = go.AddComponent<ActionFeel>();
        Feel._ghostTemplate = WalkerFigures.Ghost;
    }

    /// <summary>Height of the unseen wall over the quay wall: above any giant, so none is ever lifted over it.</summary>
    public const float CITY_WALL_HEIGHT = 12f;

    // Four solid boxes standing on the quay wall. Giants are pushed out of them like out of a
    // building, flying or not; the walkers keep inside the same line through the batch mover.
    private void AddCityWall()
    {
        var wall = new GameObject("City Wall");
        float inner = Layout.Edge;
        float thickness = CityGround.WALL_THICKNESS;
        float length = 2f * (inner + thickness);
        for (int side = 0; side < 4; side++)
        {
            Vector3 outward = CityLayoutBuilder.SideNormal(side);
            var go = new GameObject("Wall Side");
            go.Transform.SetParent(wall.Transform, false);
            go.Transform.Position = outward * (inner + thickness / 2f) + new Vector3(0f, CITY_WALL_HEIGHT / 2f, 0f);
            BoxCollider box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(MathF.Abs(outward.X) * thickness + MathF.Abs(outward.Z) * length, CITY_WALL_HEIGHT, MathF.Abs(outward.Z) * thickness + MathF.Abs(outward.X) * length);
        }
    }

    private void AddWalkableGround()
    {
        // The extent counts from the centre, so it is doubled, and half a road is added at both
        // ends. The asphalt slab in AddGround is 4 wider, so walkable ground stops 2 short of its
        // edge on each side.
        float side = 2f * Layout.Extent + 2f * CityLayout.ROAD_HALF_WIDTH;
        NavMeshSurface surface = new GameObject("Walkable Ground").AddComponent<NavMeshSurface>();
        surface.Area = new Bounds(Vector3.Zero, new Vector3(side, 0f, side));
        surface.CellSize = 1f;
        surface.CarveMargin = 0.5f;
    }

    private static void MakeBuilding(GameObject go, BuildingLot lot)
    {
        // The building must already carry its box collider; without one the reads of Center and
        // Size below would throw. The obstacle copies that box, so the hole in the walkable ground
        // matches the solid body.
        BoxCollider collider = go.GetComponent<BoxCollider>()!;
        NavMeshObstacle obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Center = collider.Center;
        obstacle.Size = collider.Size;
        obstacle.Carving = true;
        var effects = new GameObject("Effect Spawn");
        effects.Transform.SetParent(go.Transform, false);
        effects.Transform.LocalPosition = new Vector3(0f, lot.Height * 0.5f, 0f);
        Building building = go.AddComponent<Building>();
        // Clamping keeps the cast within 0 to 7: a shape of 9 becomes 7 and -1 becomes 0.
        building._buildingType = (BuildingType)Math.Clamp(lot.Shape, 0, 7);
        building._collider = collider;
        building.obstacle = obstacle;
        building._effectSpawnPos = effects.Transform;
    }

    // Cars are triggers: a giant's catch volume finds them, and they never stop a giant.
    private static void MakeCar(GameObject car)
    {
        car.Tag = "Eatable";
        BoxCollider box = car.AddComponent<BoxCollider>();
        // Half the box height of 1.5, so the box stands on the car's origin instead of sinking
        // below it.
        box.Center = new Vector3(0f, 0.75f, 0f);
        box.Size = new Vector3(1.9f, 1.5f, 4.2f);
        box.IsTrigger = true;
        car.AddComponent<InteractableItem>();
    }

    private void AddTrees()
    {
        TreesManager trees = new GameObject("Trees Manager").AddComponent<TreesManager>();
        foreach (GameObject tree in Trees)
        {
            CapsuleCollider trunk = tree.AddComponent<CapsuleCollider>();
            trunk.Radius = 0.45f;
            trunk.Height = 4f;
            trunk.Center = new Vector3(0f, 2f, 0f);
            trees._treeColliders.Add(trunk);
            LegacyAnimation sway = tree.Transform.GetChild(0).GameObject.AddComponent<LegacyAnimation>();
            sway.Motion = PropMotion.Sway;
            sway.Amplitude = 2.5f;
            sway.Period = 3f + (tree.Transform.Position.X * 0.37f + tree.Transform.Position.Z * 0.11f) % 1.5f;
            BackgroundLogicController culling = tree.AddComponent<BackgroundLogicController>();
            culling._animation = sway;
        }
    }

    private void AddEffectsAndSounds()
    {
        var effectsObject = new GameObject("Boom Effect Pool");
        Effects = effectsObject.AddComponent<BoomEffectPool>();
        Effects._poolBoomEffect = new Pool(CityEffects.Boom(), EFFECT_COPIES);
        Effects._poolPunchEffect = new Pool(CityEffects.Punch(), EFFECT_COPIES);
        Effects._rocksPunchEffect = new Pool(CityEffects.RockPunch(), EFFECT_COPIES);
        Effects._poolfireEffect = new Pool(CityEffects.Fire(), EFFECT_COPIES);
        var soundsObject = new GameObject("Audio Shots");
        soundsObject.AddComponent<AudioSource>().Volume = 0.8f;
        Sounds = soundsObject.AddComponent<AudioShotsManager>();
        Sounds._shots.AddRange(CityEffects.Shots());
    }

    private void AddDebris()
    {
        DestructedBuildingPool debris = new GameObject("Debris Pool").AddComponent<DestructedBuildingPool>();
        debris._initialCount = DEBRIS_SETS_PER_KIND;
        // Walks the enum itself, so a newly added building type gets its debris template without a
        // change here.
        foreach (BuildingType type in Enum.GetValues<BuildingType>())
        {
            debris._templates.Add((type, DebrisTemplate(type)));
        }
    }

    // A debris set: a block of loose wall chunks, three wide, four high, three deep, on a unit footprint
    // (the set takes the building's scale when it is laid over it).
    private static Template DebrisTemplate(BuildingType type) => new($"Debris {type}", () =>
    {
        var root = new GameObject($"Debris {type}");
        const int wide = 3, high = 4;
        for (int x = 0; x < wide; x++)
        {
            for (int y = 0; y < high; y++)
            {
                for (int z = 0; z < wide; z++)
                {
                    var chunk = new GameObject("Chunk");
                    chunk.Transform.SetParent(root.Transform, false);
                    // Centres chunks at -1/3, 0 and 1/3 across and at 0.125 to 0.875 upwards,
                    // filling a unit block that stands on y = 0. The x - 1 and z - 1 centre the
                    // grid only while wide is 3.
                    chunk.Transform.LocalPosition = new Vector3((x - 1) / (float)wide, (y + 0.5f) / high, (z - 1) / (float)wide);
                    // The 0.96 leaves a small gap between neighbours, so their colliders do not
                    // start out touching.
                    chunk.Transform.LocalScale = new Vector3(1f / wide, 1f / high, 1f / wide) * 0.96f;
                    Piece.Dress(chunk, Meshes.Box, CityLook.Walls, new Color(0.86f, 0.8f, 0.72f));
                    chunk.AddComponent<BoxCollider>();
                    Rigidbody rb = chunk.AddComponent<Rigidbody>();
                    rb.Mass = 1f;
                    // Kinematic bodies ignore gravity and forces, so the stack keeps its shape
                    // until this is turned off.
                    rb.IsKinematic = true;
                }
            }
        }
        DestructedBuilding set = root.AddComponent<DestructedBuilding>();
        set._buildingType = type;
        // Comes after the loops, when all 36 chunks hang under the root.
        set.CollectChunks();
        return root;
    });
}
