using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;
using CityGiants.Engine.Pooling;
using CityGiants.Game.Crowd;
using CityGiants.Game.Scenes;

namespace CityGiants.Game.Tests.Giants;

public sealed class PeopleWaveTests : SteeredGiantsScene
{
    private static MovePoint Point(float x, float z = 0f)
    {
        var go = new GameObject("point");
        go.Transform.Position = new Vector3(x, 0f, z);
        return go.AddComponent<MovePoint>();
    }

    private static PeopleController People()
    {
        var go = new GameObject("people");
        go.SetActive(false);
        PeopleController people = go.AddComponent<PeopleController>();
        PeopleSpawner spawner = go.AddComponent<PeopleSpawner>();
        spawner.Pool = new Pool(WalkerFigures.Person, 300) { RecycleWhenFull = false };
        spawner.SpawnTime = 1000f;
        spawner.SpawnCount = 0f;
        go.SetActive(true);
        return people;
    }

    [Theory]
    // walk points, walkable ground, people expected in a wave
    [InlineData(new[] { 10f, 14f, 30f }, true, 20)]
    [InlineData(new[] { 14f, 30f }, false, 0)] // every candidate misses the walkable area
    [InlineData(new[] { 45f }, true, 0)] // no walk point within 40: no wave
    public void Every_few_seconds_a_wave_of_people_appears_by_the_farthest_walk_point_near_the_giant(float[] points, bool ground, int expected)
    {
        if (ground)
        {
            NavMesh.Build(new Bounds(Vector3.Zero, new Vector3(200f, 0f, 200f)));
        }
        // People walk on to linked points; the far one is out of every wave's reach.
        MovePoint far = Point(0f, 150f);
        foreach (float x in points)
        {
            MovePoint.Link(Point(x), far);
        }
        Player(Vector3.Zero);
        PeopleController people = People();
        Host.StepFrames(1);
        int before = people.PeopleMovers.Count;
        float cooldown = Manager.Variables.PeopleSpawnCD;

        Host.StepSeconds(cooldown - 0.2f);
        Assert.Equal(before, people.PeopleMovers.Count);
        Host.StepSeconds(0.3f);

        Assert.Equal(before + expected, people.PeopleMovers.Count);
        for (int i = before; i < people.PeopleMovers.Count; i++)
        {
            // Around the 14 point, shifted by up to one level's offset toward +x and +z, within a unit of ground.
            Vector3 p = people.PeopleMovers[i].Trans.Position;
            Assert.InRange(p.X, 12f, 17f);
            Assert.InRange(p.Z, -2f, 3f);
        }
    }
}
