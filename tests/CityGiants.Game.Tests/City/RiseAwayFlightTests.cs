using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Game.City;

namespace CityGiants.Game.Tests.City;

/// <summary>
/// Flights on the shared runner must move exactly as a routine per flight moves them. Scripts, one
/// letter each: F flies now, G flies from inside the next fixed step (as a hit does), f steps a
/// fixed step, r a frame of 1/60 s, x and o switch the object off and on, d and e disable and
/// enable the owner behaviour only, s stops the owner's flights (a respawn).
/// </summary>
public sealed class RiseAwayFlightTests : CityTestScene
{
    [Theory]
    [InlineData("Fff")]
    [InlineData("Gfff")]
    [InlineData("Frrrr")]
    [InlineData("GfFfGff")]
    [InlineData("Ffxffoff")]
    [InlineData("Ffxoff")]
    [InlineData("Ffdffeff")]
    [InlineData("Ffsff")]
    [InlineData("xFofff")]
    public void A_flight_on_the_runner_moves_as_a_routine_of_its_own(string script)
    {
        Flyer shared = Flyer.Make(this, onRunner: true);
        Flyer own = Flyer.Make(this, onRunner: false);
        foreach (char c in script)
        {
            shared.Do(c);
            own.Do(c);
            switch (c)
            {
                case 'f':
                    Host.StepFixed(1);
                    break;
                case 'r':
                    Host.StepFrames(1);
                    break;
            }
            Assert.Equal(own.Pose, shared.Pose);
        }
    }

    [Fact]
    public void A_flight_ends_after_four_seconds_and_leaves_the_runner()
    {
        Flyer shared = Flyer.Make(this, onRunner: true);
        shared.Do('F');
        Host.StepFixed(190);
        Assert.Equal(1, RiseAwayFlight.FindRunner()!.Count);

        Host.StepFixed(12);
        Assert.Equal(0, RiseAwayFlight.FindRunner()!.Count);
        (Vector3 position, Quaternion rotation) = shared.Pose;
        Host.StepFixed(5);
        Assert.Equal((position, rotation), shared.Pose);
    }

    private sealed class Flyer : Behaviour
    {
        private bool _onRunner;
        private bool _armed;

        public (Vector3 Position, Quaternion Rotation) Pose => (Transform.Position, Transform.Rotation);

        public static Flyer Make(RiseAwayFlightTests test, bool onRunner)
        {
            var go = new GameObject(onRunner ? "shared" : "own");
            go.Transform.Position = new Vector3(3f, 0f, 4f);
            Flyer f = go.AddComponent<Flyer>();
            f._onRunner = onRunner;
            return f;
        }

        public void Do(char c)
        {
            switch (c)
            {
                case 'F':
                    Fly();
                    break;
                case 'G':
                    _armed = true;
                    break;
                case 'x':
                    GameObject.SetActive(false);
                    break;
                case 'o':
                    GameObject.SetActive(true);
                    break;
                case 'd':
                    Enabled = false;
                    break;
                case 'e':
                    Enabled = true;
                    break;
                case 's':
                    StopAllCoroutines();
                    RiseAwayFlight.Stop(this);
                    break;
            }
        }

        protected override void FixedUpdate()
        {
            if (_armed)
            {
                _armed = false;
                Fly();
            }
        }

        protected override void OnDisable()
        {
            if (_onRunner && (IsDestroyed || !GameObject.ActiveInHierarchy))
            {
                RiseAwayFlight.Stop(this);
            }
        }

        private void Fly()
        {
            var dir = new Vector3(0.3f, 1f, -0.2f);
            if (_onRunner)
            {
                RiseAwayFlight.Fly(this, Transform, dir, 140f);
            }
            else
            {
                StartCoroutine(RiseAway.Run(Transform, dir, 140f));
            }
        }
    }
}
