using System.Numerics;
using CityGiants.Desktop.Replays;
using CityGiants.Engine.Core;
using CityGiants.Engine.Input;
using CityGiants.Engine.Maths;
using CityGiants.Game.Core;
using CityGiants.Game.Crowd;
using CityGiants.Game.Giants;
using CityGiants.Game.Round;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// Plays the player's giant for the headless runner, through the joystick as a gamepad stick would:
/// it backs off from a rival that would eat it, goes for a smaller rival close by, otherwise heads
/// for the nearest person, and when there is nobody to chase or it has stood still too long it walks
/// off toward a random walk point. It reads the scene, never changes it.
/// </summary>
internal sealed class RoundBot(World world)
{
    /// <summary>A rival that could eat the player is fled from within this distance.</summary>
    public const float FLEE_DISTANCE = 14f;

    /// <summary>A rival the player could eat is chased within this distance.</summary>
    public const float CHASE_DISTANCE = 18f;

    /// <summary>People farther than this are not chased; the bot wanders instead.</summary>
    public const float PEOPLE_DISTANCE = 45f;

    /// <summary>Seconds of wall-hugging (little progress) before the bot picks a detour.</summary>
    public const float STUCK_TIME = 1.5f;

    /// <summary>Seconds a detour lasts.</summary>
    public const float DETOUR_TIME = 1.2f;

    private readonly InputSystem _input = world.GetSystem<InputSystem>();
    private PeopleController? _people;
    private Vector3 _lastPosition;
    private float _stuckTime;
    private float _detourTime;
    private Vector3 _detour;
    private Vector3 _wanderTarget;

    /// <summary>Told of every draw the bot makes from the game's shared source, so a replay draws the same; null when not recording.</summary>
    public FrameRecorder? Recorder { get; init; }

    public void BeginRound()
    {
        _people = PeopleSpawner.Get()?.GameObject.GetComponent<PeopleController>();
        _lastPosition = PlayerController.Player?.Transform.Position ?? Vector3.Zero;
        _stuckTime = 0f;
        _detourTime = 0f;
        _wanderTarget = Vector3.Zero;
        _input.SetGamepadConnected(true);
    }

    public void EndRound()
    {
        Push(Vector2.Zero);
        _input.SetGamepadConnected(false);
        _people = null;
    }

    /// <summary>Sets the stick for the next frame.</summary>
    public void Steer()
    {
        PlayerController? player = PlayerController.Player;
        if (player is null || player.IsDestroyed)
        {
            Push(Vector2.Zero);
            return;
        }
        Vector3 p = player.Transform.Position;
        float dt = HeadlessRunner.FRAME_DELTA;
        Vector3 direction = Choose(player, p);

        // Pressing on but hardly moving: a building is in the way, so step aside for a moment.
        float moved = Flat(p - _lastPosition).Length();
        _lastPosition = p;
        if (_detourTime > 0f)
        {
            _detourTime -= dt;
            direction = _detour;
        }
        else if (direction != Vector3.Zero && moved < 0.2f * player.Speed * dt && player.FlyStunDelay <= 0f && !player.IsFlying)
        {
            _stuckTime += dt;
            if (_stuckTime > STUCK_TIME)
            {
                _stuckTime = 0f;
                _detourTime = DETOUR_TIME;
                // Sideways of where it wanted to go, left or right at random.
                Recorder?.HostDraw();
                float side = Rng.Value < 0.5f ? -1f : 1f;
                _detour = VectorMath.Normalized(new Vector3(direction.Z * side, 0f, -direction.X * side) - direction * 0.3f);
                _wanderTarget = Vector3.Zero;
                direction = _detour;
            }
        }
        else
        {
            _stuckTime = 0f;
        }
        Push(new Vector2(direction.X, direction.Z));
    }


    private Vector3 Choose(PlayerController player, Vector3 p)
    {
        GiantStats own = player.Stats;
        GiantController? threat = null;
        GiantController? prey = null;
        float threatDistance = FLEE_DISTANCE;
        float preyDistance = CHASE_DISTANCE;
        if (GameManager.Instance is { } manager)
        {
            IReadOnlyList<GiantController> rivals = manager.GiantControllers;
            for (int i = 0; i < rivals.Count; i++)
            {
                GiantController rival = rivals[i];
                if (rival.IsDestroyed)
                {
                    continue;
                }
                float d = Flat(rival.Transform.Position - p).Length();
                GiantStats s = rival.Stats;
                if (s.Level >= 2 && Beats(s, own) && d < threatDistance)
                {
                    threat = rival;
                    threatDistance = d;
                }
                else if (own.Level >= 2 && Beats(own, s) && d < preyDistance && !rival.IsFlying)
                {
                    prey = rival;
                    preyDistance = d;
                }
            }
        }
        if (threat is not null)
        {
            return Toward(p, 2f * p - threat.Transform.Position);
        }
        if (prey is not null)
        {
            return Toward(p, prey.Transform.Position);
        }
        if (NearestPerson(p) is { } person)
        {
            return Toward(p, person);
        }
        return Wander(p);
    }

    private static bool Beats(GiantStats a, GiantStats b) => a.Level > b.Level || (a.Level == b.Level && a.FeedPoints > b.FeedPoints);

    private Vector3? NearestPerson(Vector3 p)
    {
        if (_people is null)
        {
            return null;
        }
        List<ToTargetController> people = _people.PeopleMovers;
        float best = PEOPLE_DISTANCE * PEOPLE_DISTANCE;
        Vector3? found = null;
        for (int i = 0; i < people.Count; i++)
        {
            Vector3 q = people[i].Trans.Position;
            float d = Flat(q - p).LengthSquared();
            if (d < best)
            {
                best = d;
                found = q;
            }
        }
        return found;
    }

    private Vector3 Wander(Vector3 p)
    {
        if (_wanderTarget == Vector3.Zero || Flat(_wanderTarget - p).Length() < 4f)
        {
            if (MovePoint.AllPoints.Count == 0)
            {
                return Vector3.Zero;
            }
            _wanderTarget = MovePoint.GetRandomPoint().Position;
        }
        return Toward(p, _wanderTarget);
    }

    private static Vector3 Toward(Vector3 from, Vector3 to) => VectorMath.Normalized(Flat(to - from));

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void Push(Vector2 stick)
    {
        _input.SetGamepadAxis(GamepadAxis.LeftStickX, stick.X);
        _input.SetGamepadAxis(GamepadAxis.LeftStickY, stick.Y);
    }
}
