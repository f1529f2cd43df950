/*
 * Gives the city tests a fresh headless world and the helpers that fill it with buildings and
 * giants. xUnit makes a new instance of the test class for each test case, so the constructor and
 * Dispose bracket each case with a host of its own. The helpers are static and take no host, so
 * they rely on the constructor having loaded the scene first.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Rendering;
using CityGiants.Game.City;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Tests.City;

/// <summary>A headless world with city services; torn down through a scene load so class-level tables end empty.</summary>
public abstract class CityTestScene : IDisposable
{
    protected CityTestScene()
    {
        // A fixed seed keeps the host's random choices the same from run to run.
        Host = new HeadlessHost(seed: 11);
        Host.World.Scenes.Register("city-test", static () => { });
        Host.LoadScene("city-test");
    }

    protected HeadlessHost Host { get; }

    /// <summary>A building with a 4 × 10 × 4 box collider, an obstacle and a two-slot renderer at <paramref name="position"/>.</summary>
    protected static Building MakeBuilding(Vector3 position, Vector3? size = null, int peopleStored = 0)
    {
        var go = new GameObject("building") { Layer = 9 };
        go.Transform.Position = position;
        Vector3 s = size ?? new Vector3(4f, 10f, 4f);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = s;
        // Lifts the box by half its height so that it stands on the position: the default spans 0
        // to 10 above it, not -5 to 5.
        box.Center = new Vector3(0f, s.Y * 0.5f, 0f);
        NavMeshObstacle obstacle = go.AddComponent<NavMeshObstacle>();
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Box;
        renderer.SharedMaterials = [new Material("Walls", new Color(0.8f, 0.7f, 0.6f)), new Material("Windows", new Color(0.3f, 0.5f, 0.8f))];
        var effects = new GameObject("effects");
        effects.Transform.SetParent(go.Transform, false);
        effects.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        // Added after the collider, obstacle and renderer, and wired by hand below because no
        // scene data fills these fields.
        Building b = go.AddComponent<Building>();
        b._collider = box;
        b.obstacle = obstacle;
        b._effectSpawnPos = effects.Transform;
        b.peopleStored = peopleStored;
        return b;
    }

    /// <summary>A bare giant at <paramref name="position"/>; <paramref name="level"/> is reached by feeding.</summary>
    protected static T MakeGiant<T>(Vector3 position, int level = 1) where T : GiantController, new()
    {
        var go = new GameObject(typeof(T).Name) { Tag = "Eatable" };
        go.Transform.Position = position;
        T giant = go.AddComponent<T>();
        // Feeds exactly what the next level needs on each pass. A giant already at the wanted
        // level is not fed.
        while (giant.Stats.Level < level)
        {
            giant.Stats.Feed(giant.Stats.FeedToNextLvl);
        }
        return giant;
    }

    /// <summary>
    /// An override must call this base method, or the teardown scene is not loaded and the host is
    /// not disposed.
    /// </summary>
    public virtual void Dispose()
    {
        Host.World.Scenes.Register("city-teardown", static () => { });
        // Has to come before the host is disposed, since loading a scene needs a live host.
        Host.LoadScene("city-teardown");
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
