using System.Globalization;
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Timing;
using CityGiants.Engine.UI;

namespace CityGiants.Game.Screens;

/// <summary>
/// The answer of an upgrade card to a BUY the player cannot afford: the card shakes from side to
/// side and says how much money is missing, then settles. Runs on real time, since the game is
/// frozen while the shop is up; changes nothing but the card's place and the note.
/// </summary>
public sealed class ShopCardNudge : Behaviour
{
    /// <summary>Seconds the card shakes.</summary>
    public const float SHAKE_SECONDS = 0.4f;

    /// <summary>Widest swing of the shake, in canvas units.</summary>
    public const float SHAKE_WIDTH = 14f;

    /// <summary>Swings per second.</summary>
    public const float SHAKE_RATE = 9f;

    /// <summary>Seconds a bought card's pop lasts, and how much bigger it starts.</summary>
    public const float POP_SECONDS = 0.3f;
    public const float POP_GROWTH = 0.08f;

    /// <summary>Seconds the note of the missing money stays up.</summary>
    public const float NOTE_SECONDS = 1.8f;

    // Scene data: the card that shakes and the note under its price.
    internal RectTransform? card;
    internal TextLabel? note;

    /// <summary>What shows and hides with the note (its badge); the note's own object when not set.</summary>
    internal GameObject? noteHolder;

    private Vector2 _home;
    private bool _homeKnown;
    private float _shaking;
    private float _noting;
    private float _popping;
    private int _shownMissing = -1;

    /// <summary>Seconds left of the note; 0 when it is hidden.</summary>
    public float NoteTimeLeft => _noting;

    /// <summary>Shakes the card and shows that <paramref name="missing"/> more money is needed.</summary>
    public void Nudge(int missing)
    {
        if (card is not null && !_homeKnown)
        {
            _home = card.AnchoredPosition;
            _homeKnown = true;
        }
        _shaking = SHAKE_SECONDS;
        _noting = NOTE_SECONDS;
        if (note is not null)
        {
            if (missing != _shownMissing)
            {
                _shownMissing = missing;
                note.Text = NoteFor(missing);
            }
        }
        NoteObject?.SetActive(true);
    }

    /// <summary>The card pops: a purchase went through.</summary>
    public void Pop()
    {
        _popping = POP_SECONDS;
        _noting = 0f;
        NoteObject?.SetActive(false);
    }

    /// <summary>Words of the note for <paramref name="missing"/> money short: "Need 30 more" with the money icon after the number.</summary>
    public static string NoteFor(int missing) => "Need " + missing.ToString(CultureInfo.InvariantCulture) + "<sprite=0> more";

    private GameObject? NoteObject => noteHolder ?? note?.GameObject;

    protected override void Awake() => NoteObject?.SetActive(false);

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_shaking > 0f && card is not null)
        {
            _shaking = MathF.Max(0f, _shaking - dt);
            float t = SHAKE_SECONDS - _shaking;
            // A swing that dies away to nothing at the end.
            float swing = MathF.Sin(t * SHAKE_RATE * 2f * MathF.PI) * SHAKE_WIDTH * (_shaking / SHAKE_SECONDS);
            card.AnchoredPosition = _home + new Vector2(swing, 0f);
        }
        if (_popping > 0f && card is not null)
        {
            _popping = MathF.Max(0f, _popping - dt);
            // Out at once, back with an ease.
            float k = _popping / POP_SECONDS;
            card.Transform.LocalScale = new Vector3(1f + POP_GROWTH * k * k, 1f + POP_GROWTH * k * k, 1f);
        }
        if (_noting > 0f)
        {
            _noting = MathF.Max(0f, _noting - dt);
            if (_noting == 0f)
            {
                NoteObject?.SetActive(false);
            }
        }
    }
}
