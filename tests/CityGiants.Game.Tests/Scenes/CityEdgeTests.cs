using System.Numerics;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Input;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Storage;
using CityGiants.Game.Giants;
using CityGiants.Game.Round;
using CityGiants.Game.Scenes;

namespace CityGiants.Game.Tests.Scenes;

/// <summary>The wall along the canal around the city: what walks, runs or flies at it stays inside.</summary>
public sealed class CityEdgeTests : IDisposable
{
    // Slack for the physics contact offset.
    private const float SLACK = 0.05f;

    private readonly HeadlessHost _host = new();

    public CityEdgeTests()
    {
        StartedCity.Open(_host);
    }

    public void Dispose()
    {
        _host.World.Scenes.Register("edge-teardown", static () => { });
        _host.LoadScene("edge-teardown");
        StoredSettings.Store = new SettingsStore();
        _host.Dispose();
    }

    public static TheoryData<float, float, bool> Runs => new()
    {
        // Outward direction (x, z), and whether the giant is knocked flying toward the wall instead.
        { 0f, 1f, false },
        { 1f, 0f, false },
        { 0f, -1f, true },
        { -1f, 0f, true },
        { 0.7071f, 0.7071f, false },
        { -0.7071f, 0.7071f, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_players_giant_running_or_knocked_at_the_wall_stops_inside_it(float x, float z, bool knocked)
    {
        float edge = GameScenes.Layout.Edge;
        var outward = new Vector3(x, 0f, z);
        PlayerController player = PlayerController.Player!;
        // A point on the street grid a little inside the edge (a corner run starts near the corner).
        Vector3 start = new Vector3(MathF.Sign(x), 0f, MathF.Sign(z)) * (edge - 4f) + new Vector3(x == 0f ? 3f : 0f, 0f, z == 0f ? 3f : 0f);
        player.Transform.Position = start;
        _host.StepFixed(1);

        if (knocked)
        {
            GiantController rival = GameManager.Instance!.GiantControllers.First(g => g != player);
            player.Lose(start - outward, rival);
        }
        else
        {
            _host.Input.SetGamepadConnected(true);
            _host.Input.SetGamepadAxis(GamepadAxis.LeftStickX, x);
            _host.Input.SetGamepadAxis(GamepadAxis.LeftStickY, z);
        }
        _host.StepSeconds(3f);

        Bounds body = player.GetComponent<CapsuleCollider>()!.Bounds;
        float reach = MathF.Max(MathF.Max(body.Max.X, -body.Min.X), MathF.Max(body.Max.Z, -body.Min.Z));
        Assert.InRange(reach, edge - 1f, edge + SLACK);
    }

    [Fact]
    public void A_rival_knocked_off_toward_the_canal_lands_inside_the_wall()
    {
        float edge = GameScenes.Layout.Edge;
        GiantController rival = GameManager.Instance!.GiantControllers.First(g => g != PlayerController.Player);
        var start = new Vector3(12f, 0f, edge - 3f);
        rival.Transform.Position = start;
        _host.StepFixed(1);
        CapsuleCollider body = rival.GetComponent<CapsuleCollider>()!;
        float before = body.Bounds.Max.Z;

        rival.Lose(start - Vector3.UnitZ, PlayerController.Player!);
        _host.StepSeconds(2f);

        // Knocked 15 units outward, it ends between where it stood and the wall.
        Assert.InRange(body.Bounds.Max.Z, before, edge + SLACK);
    }
}
