/*
 * Creates single people and minions from WalkerFigures and checks their colours, tag, registration
 * and leg movement. The constructor adds a ToTargetMinionManager before any figure is made, and
 * Dispose unloads everything through an empty scene before the host goes. Colours are read by
 * material slot from a figure's renderer: slot 2 is the skin, and slots 0 and 1 of a minion are
 * its body.
 */
using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;
using CityGiants.Game.Crowd;
using CityGiants.Game.Eatables;
using CityGiants.Game.Giants;
using CityGiants.Game.Scenes;

namespace CityGiants.Game.Tests.Scenes;

public sealed class WalkerFiguresTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the object is
    /// created.
    /// </summary>
    public WalkerFiguresTests() => new GameObject("mover").AddComponent<ToTargetMinionManager>();

    public void Dispose()
    {
        _host.World.Scenes.Register("figures-teardown", static () => { });
        _host.LoadScene("figures-teardown");
        _host.Dispose();
    }

    [Fact]
    public void A_person_is_grey_with_a_skin_head_eatable_and_animated_by_its_clips()
    {
        GameObject person = WalkerFigures.Person.Create(new Vector3(1, 0, 1));
        Renderer body = person.GetComponentInChildren<Renderer>()!;
        ToTargetController walker = person.GetComponent<ToTargetController>()!;

        Assert.Equal(HumanController.PeopleColor, body.GetColor(0));
        Assert.Equal(WalkerFigures.Skin.Color, body.GetColor(2));
        // The manager must return the very component that sits on this person, not merely an equal
        // one.
        Assert.Same(person.GetComponent<HumanController>(), EatableManager.Get().GetEntity(person));
        Assert.Equal("Eatable", person.Tag);

        // The path is spelled out bone by bone, so renaming or moving one of these parts breaks
        // the test here.
        Transform leg = person.Transform.Find("Body")!.Find("Hips")!.Find("RightLeg")!;
        Quaternion rest = leg.LocalRotation;
        // The two calls differ only in their last argument, which goes from true to false; the run
        // clip is expected to play after that change.
        walker.SetData(new MinionData(3f, false, 0f, true));
        walker.SetData(new MinionData(3f, false, 0f, false));
        _host.StepFrames(20);
        // Stepping frames advances the clip but draws nothing, so the pose must be applied before
        // the leg is compared with its rest rotation.
        person.GetComponent<BakedAnimator>()!.ApplyPose();

        Assert.True(person.GetComponent<BakedAnimator>()!.IsPlaying(ToTargetController.RUN_CLIP));
        Assert.True(VectorMath.Angle(rest, leg.LocalRotation) > 1f);
    }

    [Fact]
    public void An_untinted_minion_shows_its_materials_own_colours()
    {
        GameObject minion = WalkerFigures.Minion.Create(Vector3.One);

        Renderer body = minion.GetComponentInChildren<Renderer>()!;
        // SetColor was never called, so the renderer has to answer with the colours of the shared
        // materials.
        Assert.Equal(WalkerFigures.Body.Color, body.GetColor(0));
        Assert.Equal(WalkerFigures.Body.Color, body.GetColor(1));
        Assert.Equal(WalkerFigures.Skin.Color, body.GetColor(2));
        Assert.False(body.IsSeeThrough);
    }

    [Fact]
    public void A_minion_takes_the_colour_it_is_given_on_its_body_only()
    {
        GameObject minion = WalkerFigures.Minion.Create(Vector3.One);
        var red = new Color(1f, 0f, 0f);

        minion.GetComponent<ToTargetController>()!.SetColor(red);

        Renderer body = minion.GetComponentInChildren<Renderer>()!;
        Assert.Equal(red, body.GetColor(0));
        Assert.Equal(red, body.GetColor(1));
        // The skin slot must still show its material's colour after the tint.
        Assert.Equal(WalkerFigures.Skin.Color, body.GetColor(2));
    }
}
