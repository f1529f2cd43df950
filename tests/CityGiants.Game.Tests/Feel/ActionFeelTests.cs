/*
 * Plays meals, lost fights, building collapses and level gains in a started city and checks the
 * squash, flash, shake, labels and ghosts they produce. The constructor opens the city and
 * presents one frame; each test then triggers an action and calls Present, which steps the world
 * and afterwards its presenters. Results are read from drawing state such as DrawPose, DrawFlash
 * and DrawOffset, while transforms and colliders are checked to stay put. Camera shaking and the
 * settings store are static, so Dispose puts them back for later tests.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.Storage;
using CityGiants.Engine.UI;
using CityGiants.Game.City;
using CityGiants.Game.Eatables;
using CityGiants.Game.Feel;
using CityGiants.Game.Giants;
using CityGiants.Game.Round;
using CityGiants.Game.Screens;
using CityGiants.Game.Tests.Scenes;

namespace CityGiants.Game.Tests.Feel;

/// <summary>The answers to actions, drawn by the city's presenter; the round itself is left as it is.</summary>
public sealed class ActionFeelTests : IDisposable
{
    /// <summary>
    /// Presentation time handed over per frame, so 60 presented frames make one second.
    /// </summary>
    private const float FRAME = 1f / 60f;

    private readonly HeadlessHost _host = new(seed: 4);

    public ActionFeelTests()
    {
        StartedCity.Open(_host);
        Present(1);
    }

    public void Dispose()
    {
        // One test switches shaking off, and the setting would outlive it.
        PresentationSettings.Current.CameraShake = true;
        // Loading an empty scene replaces the city while the host still runs; the host is disposed
        // last.
        _host.World.Scenes.Register("feel-teardown", static () => { });
        _host.LoadScene("feel-teardown");
        StoredSettings.Store = new SettingsStore();
        _host.Dispose();
    }

    private static PlayerController Player => PlayerController.Player!;

    private static Camera Camera => Camera.Main!;

    // Steps frames as the window does: the world, then its presenters before drawing.
    private void Present(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _host.StepFrames(1);
            RenderWorld.Current.Present(Camera, FRAME);
        }
    }

    /// <summary>
    /// Counts only labels active in the hierarchy, so a label that has been hidden again reads as
    /// not shown.
    /// </summary>
    private static List<TextLabel> Shown(string name) =>
        [.. GameObject.FindObjectsOfType<TextLabel>().Where(t => t.GameObject.Name == name && t.GameObject.ActiveInHierarchy)];

    /// <summary>
    /// Searches afresh on every call and skips inactive people, so repeated meals each get somebody
    /// still in play. Throws if nobody is left.
    /// </summary>
    private static HumanController NearestPerson() =>
        GameObject.FindObjectsOfType<HumanController>().Where(h => h.GameObject.ActiveInHierarchy)
            .OrderBy(h => Vector3.Distance(h.Transform.Position, Player.Transform.Position)).First();

    /// <summary>
    /// First renderer of the first form, the body the giant wears before it gains a level.
    /// </summary>
    private static Renderer Body() =>
        Player.GetComponent<GiantTransformer>()!.Forms[0].formObject!.GetComponentsInChildren<Renderer>()[0];

    [Fact]
    public void A_meal_squashes_the_drawn_body_only_and_meals_close_together_count_up_on_one_number()
    {
        // Taken before the meal, to prove afterwards that the squash touched neither the transform
        // nor the collider.
        Vector3 position = Player.Transform.Position;
        Vector3 scale = Player.Transform.LocalScale;
        Bounds collider = Player.GetComponent<CapsuleCollider>()!.Bounds;

        Assert.True(NearestPerson().DoEat(Player, 1, 0, position));
        Present(5);

        Renderer body = Body();
        Assert.True(body.HasDrawPose);
        // Sends a point 2 above the giant's origin through the draw pose. Unsquashed it would stay
        // at 2; it has to come out more than 0.05 lower.
        Vector3 foot = Vector3.Transform(Player.Transform.Position + Vector3.UnitY * 2f, body.DrawPose);
        Assert.True(foot.Y < Player.Transform.Position.Y + 2f - 0.05f, $"the body is not squashed: a point 2 up is drawn at {foot}");
        Assert.Equal(position, Player.Transform.Position);
        Assert.Equal(scale, Player.Transform.LocalScale);
        Assert.Equal(collider, Player.GetComponent<CapsuleCollider>()!.Bounds);
        TextLabel count = Assert.Single(Shown("Meal Count"));
        Assert.Equal("+1", count.Text);

        // Only five frames after the first meal, so these two join the same count: 1 + 1 + 1 gives
        // "+3" on a single label.
        Assert.True(NearestPerson().DoEat(Player, 1, 0, position));
        Assert.True(NearestPerson().DoEat(Player, 1, 0, position));
        Present(1);
        Assert.Equal("+3", Assert.Single(Shown("Meal Count")).Text);

        // A full second without a meal ends both the squash and the count, so the next meal starts
        // again from "+1".
        Present(60);
        Assert.False(body.HasDrawPose);
        Assert.Empty(Shown("Meal Count"));
        Assert.True(NearestPerson().DoEat(Player, 1, 0, position));
        Present(1);
        Assert.Equal("+1", Assert.Single(Shown("Meal Count")).Text);
    }

    [Fact]
    public void A_lost_fight_flashes_the_loser_and_shakes_the_drawn_view_unless_shaking_is_off()
    {
        GiantController rival = GameManager.Instance!.GiantControllers.First(g => g != Player);
        Vector3 eye = Camera.Transform.Position;

        Player.Lose(Player.Transform.Position + Vector3.UnitX, rival);
        // Presents without stepping the world, so the camera's transform cannot move for any other
        // reason and the comparison with eye holds.
        RenderWorld.Current.Present(Camera, FRAME);

        Assert.True(Body().DrawFlash > 0.5f);
        Assert.NotEqual(Vector3.Zero, Camera.DrawOffset);
        Assert.Equal(eye, Camera.Transform.Position);
        // The shake drains within a second, and the flash with it.
        Present(70);
        Assert.Equal(Vector3.Zero, Camera.DrawOffset);
        Assert.Equal(0f, Body().DrawFlash);

        // Switching shaking off holds the camera's offset at zero but leaves ActionFeel's own
        // Shake value rising, which the last assertion relies on.
        PresentationSettings.Current.CameraShake = false;
        rival.Lose(rival.Transform.Position + Vector3.UnitX, Player);
        Present(2);
        Assert.Equal(Vector3.Zero, Camera.DrawOffset);
        Assert.True(GameObject.FindObjectOfType<ActionFeel>()!.Shake > 0f, "the win was not felt at all");
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(ActionFeel.COLLAPSE_REACH + 5f, false)]
    public void A_building_falling_shakes_the_view_less_the_farther_it_is(float distance, bool shakes)
    {
        // Takes the building whose present distance is closest to the wanted one, which keeps the
        // player's move below short.
        Building building = Building.All
            .OrderBy(b => MathF.Abs(Vector3.Distance(b.Transform.Position, Player.Transform.Position) - distance)).First();
        // Puts the player on the line to the building at exactly the wanted distance. With the
        // building at z = 20, the player at 0 and distance 10, the player lands at z = 10.
        Player.Transform.Position = building.Transform.Position - Vector3.Normalize(building.Transform.Position - Player.Transform.Position) * distance;
        Present(1);

        // One point more than full health, so a single blow brings the building down.
        building.TakeDamage(Player.Transform.Position, Building.BUILDINGS_HEALTH + 1);
        Present(1);

        Assert.True(building.IsCollapsed);
        Assert.Equal(shakes, GameObject.FindObjectOfType<ActionFeel>()!.Shake > 0f);
    }

    [Fact]
    public void A_level_gain_shows_its_banner_and_flies_the_band_into_the_giant_though_the_band_is_gone_at_once()
    {
        // Each meal must succeed and adds to the band, which gives the level gain at least twelve
        // minions to clear.
        for (int i = 0; i < 12; i++)
        {
            Assert.True(NearestPerson().DoEat(Player, 1, 0, Player.Transform.Position));
        }
        Present(30);
        GiantTransformer band = Player.GetComponent<GiantTransformer>()!;
        int minions = band.Minions.Count;
        Assert.True(minions >= 12);

        // Feeds exactly what is missing for the next level. The band empties inside this call,
        // before any frame is presented, so what flies afterwards cannot be the minions
        // themselves.
        Player.Stats.Feed(Player.Stats.FeedToNextLvl - Player.Stats.FeedPoints);
        Assert.Empty(band.Minions);
        Present(1);

        Assert.Equal("LEVEL 2!", Assert.Single(Shown("Level Banner")).Text);
        // Inactive objects are included because all GHOSTS of them exist whatever the size of the
        // band; only as many as there were minions, up to that limit, are active.
        List<GameObject> ghosts = [.. GameObject.FindObjectsOfType<Transform>(includeInactive: true)
            .Where(t => t.GameObject.Name == "Minion Ghost").Select(t => t.GameObject)];
        Assert.Equal(ActionFeel.GHOSTS, ghosts.Count);
        Assert.Equal(Math.Min(minions, ActionFeel.GHOSTS), ghosts.Count(g => g.ActiveSelf));
        // Each one flies into the giant and shrinks away within half a second.
        Present(30);
        Assert.DoesNotContain(ghosts, g => g.ActiveSelf);
        // The banner outlasts the ghosts; by now 121 frames, about two seconds, have passed since
        // it appeared.
        Present(90);
        Assert.Empty(Shown("Level Banner"));
    }
}
