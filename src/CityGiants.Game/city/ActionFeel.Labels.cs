/*
 * Shows short-lived text for meals and level gains on a screen canvas. BuildLabels must run first,
 * since it creates the labels the other methods use without null checks. CountMeal and Banner set
 * the text, restart the timers and switch the labels on; StepLabels then advances those timers by
 * delta, moves, scales and fades what is showing, and switches it off when its time is up. The
 * labels are reused, so an event creates no new scene object. A label's active flag decides
 * whether StepLabels touches it.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;
using CityGiants.Game.Giants;

namespace CityGiants.Game.City;

// The words on screen: "+N" rising over the player's giant as it eats (meals close together add
// up on one number), and the "LEVEL N!" banner of a level gain.
public sealed partial class ActionFeel
{
    /// <summary>Meals within this many seconds of the last add to the same number.</summary>
    private const float COUNT_WINDOW = 0.35f;

    /// <summary>Seconds a number shows, and how far it rises in that time (reference pixels).</summary>
    private const float COUNT_TIME = 0.9f;
    private const float COUNT_RISE = 80f;

    /// <summary>Seconds the banner shows; it pops in over the first part and fades over the last.</summary>
    private const float BANNER_TIME = 1.6f;
    private const float BANNER_POP = 0.2f;
    private const float BANNER_FADE = 0.45f;

    /// <summary>
    /// Batches start at least 0.35 s apart and last 0.9 s, so at most three show together (begun at
    /// 0, 0.35 and 0.7 s) and a hidden counter is left for the next.
    /// </summary>
    private const int COUNTERS = 4;

    private static readonly Color CountInk = new(1f, 0.93f, 0.35f);
    private static readonly NumberText Pluses = new("+", "", prepared: 200);
    private static readonly NumberText Levels = new("LEVEL ", "!", prepared: 40);

    private readonly Counter[] _counters = new Counter[COUNTERS];
    /// <summary>
    /// Index of the counter that took the last meal; -1 until the first one.
    /// </summary>
    private int _newest = -1;
    private TextLabel _banner = null!;
    private float _bannerAge = float.MaxValue;
    private Canvas _canvas = null!;

    private void BuildLabels()
    {
        _canvas = UIBuilder.ScreenCanvas("Action Feedback", sortingOrder: 6);
        RectTransform root = _canvas.RectTransform;
        for (int i = 0; i < COUNTERS; i++)
        {
            TextLabel label = UIBuilder.Text("Meal Count", root, "", 46f, CountInk);
            label.Bold = true;
            label.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(220f, 64f));
            label.GameObject.SetActive(false);
            _counters[i] = new Counter { Label = label, Age = float.MaxValue };
        }
        _banner = UIBuilder.Text("Level Banner", root, "", 120f, new Color(1f, 0.84f, 0.2f));
        _banner.Bold = true;
        _banner.RectTransform.Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(1000f, 160f));
        _banner.GameObject.SetActive(false);
    }

    private void CountMeal()
    {
        // The age test also turns away a counter already hidden, whose age is float.MaxValue.
        // Joining leaves Age alone, so a batch ends 0.9 s after its first meal: meals at 0, 0.3
        // and 0.6 s give "+3", and one at 0.9 s starts a new "+1".
        if (_newest >= 0 && _counters[_newest].SinceMeal < COUNT_WINDOW && _counters[_newest].Age < COUNT_TIME)
        {
            // Counter is a struct, so the ref is needed for the changes to reach the array.
            ref Counter c = ref _counters[_newest];
            c.Meals++;
            c.SinceMeal = 0f;
            c.Label.Text = Pluses.Get(c.Meals);
            return;
        }
        // Hidden counters hold the greatest possible age and so win over those showing; on a tie
        // the lowest index is taken.
        int oldest = 0;
        for (int i = 1; i < COUNTERS; i++)
        {
            if (_counters[i].Age > _counters[oldest].Age)
            {
                oldest = i;
            }
        }
        ref Counter n = ref _counters[oldest];
        n.Meals = 1;
        n.Age = 0f;
        n.SinceMeal = 0f;
        n.Label.Text = Pluses.Get(1);
        n.Label.GameObject.SetActive(true);
        _newest = oldest;
    }

    /// <summary>
    /// A gain during an earlier banner replaces its text and restarts its time. Scale and alpha are
    /// set again by the next StepLabels.
    /// </summary>
    private void Banner(int level)
    {
        _banner.Text = Levels.Get(level);
        _banner.GameObject.SetActive(true);
        _bannerAge = 0f;
    }

    private void StepLabels(Camera camera, PlayerController? player, float delta)
    {
        Vector2 perPixel = _canvas.RectTransform.ScreenScale;
        Vector3 head = default;
        bool seen = false;
        if (player is not null)
        {
            Vector3 top = player.Transform.Position + new Vector3(0f, HeadHeight(player) + 1.2f, 0f);
            head = camera.WorldToScreenPoint(top - camera.DrawOffset);
            // Rejects a head not beyond the near plane, and a zero scale that the divisions below
            // could not take.
            seen = head.Z > camera.NearClipPlane && perPixel.X > 0f && perPixel.Y > 0f;
        }
        for (int i = 0; i < COUNTERS; i++)
        {
            ref Counter c = ref _counters[i];
            if (!c.Label.GameObject.ActiveSelf)
            {
                continue;
            }
            c.Age += delta;
            c.SinceMeal += delta;
            // Without a player or a visible head there is no place for the numbers, so they are
            // dropped, not paused. The banner does not depend on this.
            if (c.Age >= COUNT_TIME || !seen)
            {
                c.Label.GameObject.SetActive(false);
                c.Age = float.MaxValue;
                continue;
            }
            float f = c.Age / COUNT_TIME;
            // Rises fast and slows; a batch that is still growing stays put until its meals stop.
            float rise = COUNT_RISE * (1f - (1f - f) * (1f - f));
            // Screen pixels become canvas units before the rise is added: at a scale of 2, pixel
            // 600 is 300.
            var at = new Vector2(head.X / perPixel.X, head.Y / perPixel.Y + rise);
            c.Label.RectTransform.AnchoredPosition = at;
            // Swells at each meal and settles within 0.12 s: 1.175 times the size at 0.06 s.
            float pop = 1f + 0.35f * MathF.Max(0f, 1f - c.SinceMeal / 0.12f);
            c.Label.Transform.LocalScale = new Vector3(pop, pop, 1f);
            // Opaque for the first 60% of its life, then fades evenly: half alpha at f = 0.8.
            c.Label.Color = CountInk.WithAlpha(f < 0.6f ? 1f : 1f - (f - 0.6f) / 0.4f);
        }
        if (!_banner.GameObject.ActiveSelf)
        {
            return;
        }
        _bannerAge += delta;
        if (_bannerAge >= BANNER_TIME)
        {
            _banner.GameObject.SetActive(false);
            return;
        }
        // Shrinks from 1.6 to normal size, quickly at first: about 1.075 after 0.1 s.
        float grow = _bannerAge < BANNER_POP ? 1.6f - 0.6f * EaseOut(_bannerAge / BANNER_POP) : 1f;
        _banner.Transform.LocalScale = new Vector3(grow, grow, 1f);
        float fade = BANNER_TIME - _bannerAge < BANNER_FADE ? (BANNER_TIME - _bannerAge) / BANNER_FADE : 1f;
        _banner.Color = _banner.Color.WithAlpha(fade);
    }

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t) * (1f - t);

    // The top of the player's name panel, where the counts rise from.
    private static float HeadHeight(PlayerController player) =>
        player.GetComponent<GiantTransformer>() is { Forms.Count: > 0 } forms
            ? forms.Forms[Math.Min(forms.FormIndex, forms.Forms.Count - 1)].upperCanvasPos.Y
            : 3f;

    private struct Counter
    {
        public TextLabel Label;
        public int Meals;
        public float Age;
        public float SinceMeal;
    }
}
