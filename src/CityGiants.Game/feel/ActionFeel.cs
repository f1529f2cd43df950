using System.Numerics;
using CityGiants.Engine.Audio;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Rendering;
using CityGiants.Game.City;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Feel;

/// <summary>
/// Answers every action on screen, for the eye and the ear only: a meal squashes the giant, pops
/// at the person and counts up over the player's giant; a punch flashes and kicks what it hit; a
/// fall or a lost fight shakes the view; a level gain shows its banner, a burst, and the band flying
/// into the giant. It reads the moments the rules note (<see cref="ActionFeedback"/>) once per drawn
/// frame and changes only how things are drawn.
/// </summary>
public sealed partial class ActionFeel : Behaviour, IPresenter
{
    /// <summary>Shake added when the player's giant punches a building or knocks a car.</summary>
    public const float PUNCH_SHAKE = 0.2f;

    /// <summary>Shake added when the player's giant wins a fight, and when it loses one.</summary>
    public const float WIN_SHAKE = 0.3f;
    public const float LOSS_SHAKE = 0.65f;

    /// <summary>Shake of a building falling next to the player's giant; it fades out to nothing by <see cref="COLLAPSE_REACH"/>.</summary>
    public const float COLLAPSE_SHAKE = 0.6f;
    public const float COLLAPSE_REACH = 70f;

    private AudioSource? _audio;
    private AudioClip? _whoosh;
    private AudioClip? _chime;

    protected override void Awake()
    {
        _audio = GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _whoosh = FeelSounds.Whoosh();
        _chime = FeelSounds.Chime();
        BuildEffects();
        BuildLabels();
    }

    protected override void OnEnable() => RenderWorld.Current.AddPresenter(this);

    protected override void OnDisable()
    {
        RenderWorld.Current.RemovePresenter(this);
        EndPulses();
        if (Camera.Main is { } camera)
        {
            camera.DrawOffset = Vector3.Zero;
        }
    }

    protected override void OnDestroy() => ActionFeedback.Clear();

    public void Present(Camera camera, float delta)
    {
        PlayerController? player = PlayerController.Player;
        if (player is { IsDestroyed: true })
        {
            player = null;
        }
        while (ActionFeedback.TryTake(out Feedback f))
        {
            Answer(f, player);
        }
        StepPulses(delta);
        StepShake(camera, delta);
        StepLabels(camera, player, delta);
        StepGhosts(player, delta);
    }

    private void Answer(in Feedback f, PlayerController? player)
    {
        bool byPlayer = player is not null && ReferenceEquals(f.Giant, player.GameObject);
        switch (f.Kind)
        {
            case FeedbackKind.Meal:
                Pop(f.At);
                if (f.Giant is { IsDestroyed: false } eater)
                {
                    Squash(eater);
                }
                if (byPlayer)
                {
                    CountMeal();
                }
                break;
            case FeedbackKind.Hit:
            case FeedbackKind.CarKnocked:
                if (f.Other is { IsDestroyed: false } target)
                {
                    Kick(target, strong: false);
                }
                if (byPlayer)
                {
                    AddShake(PUNCH_SHAKE);
                    if (f.Kind == FeedbackKind.CarKnocked)
                    {
                        _audio?.PlayOneShot(_whoosh);
                    }
                }
                break;
            case FeedbackKind.Collapse:
                if (player is not null)
                {
                    float d = Vector3.Distance(player.Transform.Position, f.At);
                    AddShake(COLLAPSE_SHAKE * Math.Clamp(1f - d / COLLAPSE_REACH, 0f, 1f));
                }
                break;
            case FeedbackKind.LostFight:
                if (f.Giant is { IsDestroyed: false } loser)
                {
                    Kick(loser, strong: true);
                }
                if (byPlayer)
                {
                    AddShake(LOSS_SHAKE);
                }
                else if (player is not null && ReferenceEquals(f.Other, player.GameObject))
                {
                    AddShake(WIN_SHAKE);
                }
                break;
            case FeedbackKind.LevelUp:
                Burst(f.At);
                if (byPlayer)
                {
                    Banner(f.Value);
                    Absorb(player!);
                    _audio?.PlayOneShot(_chime);
                }
                break;
        }
    }
}
