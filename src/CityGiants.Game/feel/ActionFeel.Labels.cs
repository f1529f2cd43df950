/*
 * Keeps a small pool of rising meal numbers and one level banner, each drawn as a word with a dark
 * copy behind it. BuildLabels, called from Awake, makes all the labels hidden and must run before
 * the other steps. Answering a meal or a level gain calls CountMeal or Banner, which set the text,
 * switch labels on and reset ages. StepLabels then runs once per presented frame, after those
 * calls and after the shake step, and does the ageing, placing, fading and hiding. A label's
 * active state marks it as in use.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Feel;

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
    /// Numbers start at least COUNT_WINDOW apart and live COUNT_TIME, so four are enough: when a
    /// fifth starts, the first would be 1.4 s old and was hidden at 0.9 s. With a COUNT_TIME above
    /// four windows, numbers still showing could be taken over.
    /// </summary>
    private const int COUNTERS = 4;

    private static readonly Color CountInk = new(1f, 0.93f, 0.35f);
    private static readonly Color BannerInk = new(1f, 0.84f, 0.2f);
    private static readonly Color ShadowInk = new(0.08f, 0.09f, 0.16f, 0.75f);

    /// <summary>How far the dark copy under a word sits, down and right (reference pixels).</summary>
    private static readonly Vector2 CountShadow = new(3f, -3f);
    private static readonly Vector2 BannerShadow = new(6f, -6f);
    private static readonly NumberText Pluses = new("+", "", prepared: 200);
    private static readonly NumberText Levels = new("LEVEL ", "!", prepared: 40);

    private readonly Counter[] _counters = new Counter[COUNTERS];
    /// <summary>
    /// Index of the counter started last, the only one a meal can join; -1 until the first meal.
    /// </summary>
    private int _newest = -1;
    private TextLabel _banner = null!;
    private TextLabel _bannerShadow = null!;
    private float _bannerAge = float.MaxValue;
    private Canvas _canvas = null!;

    private void BuildLabels()
    {
        _canvas = UIBuilder.ScreenCanvas("Action Feedback", sortingOrder: 6);
        RectTransform root = _canvas.RectTransform;
        for (int i = 0; i < COUNTERS; i++)
        {
            // The dark copy first, so it is drawn under the word and keeps it readable on pale streets.
            TextLabel shadow = Word("Meal Count Shadow", root, 46f, ShadowInk, Vector2.Zero, new Vector2(220f, 64f));
            TextLabel label = Word("Meal Count", root, 46f, CountInk, Vector2.Zero, new Vector2(220f, 64f));
            _counters[i] = new Counter { Label = label, Shadow = shadow, Age = float.MaxValue };
        }
        var bannerAt = new Vector2(0.5f, 0.7f);
        _bannerShadow = Word("Level Banner Shadow", root, 120f, ShadowInk, bannerAt, new Vector2(1000f, 160f));
        // Set once, since the banner stays in place; the counters' shadows are offset again each
        // frame in StepLabels.
        _bannerShadow.RectTransform.AnchoredPosition = BannerShadow;
        _banner = Word("Level Banner", root, 120f, BannerInk, bannerAt, new Vector2(1000f, 160f));
    }

    /// <summary>
    /// Leaves the label empty and inactive, which StepLabels reads as not in use.
    /// </summary>
    private static TextLabel Word(string name, RectTransform root, float size, Color ink, Vector2 anchor, Vector2 box)
    {
        TextLabel label = UIBuilder.Text(name, root, "", size, ink);
        label.Bold = true;
        label.RectTransform.Place(anchor, Vector2.Zero, box);
        label.GameObject.SetActive(false);
        return label;
    }

    private void CountMeal()
    {
        // Joining resets SinceMeal but not Age, so a streak's number still ends 0.9 s after its
        // first meal, and the next meal opens a new one. A hidden counter has its Age at
        // float.MaxValue and fails the last test, so a meal is not added to a number that has left
        // the screen.
        if (_newest >= 0 && _counters[_newest].SinceMeal < COUNT_WINDOW && _counters[_newest].Age < COUNT_TIME)
        {
            ref Counter c = ref _counters[_newest];
            c.Meals++;
            c.SinceMeal = 0f;
            c.Label.Text = c.Shadow.Text = Pluses.Get(c.Meals);
            return;
        }
        // Hidden counters hold float.MaxValue and so win over a showing one; ties go to the lowest
        // index.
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
        n.Label.Text = n.Shadow.Text = Pluses.Get(1);
        n.Label.GameObject.SetActive(true);
        n.Shadow.GameObject.SetActive(true);
        _newest = oldest;
    }

    /// <summary>
    /// A level gained while the banner still shows replaces its word and restarts its time.
    /// </summary>
    private void Banner(int level)
    {
        _banner.Text = _bannerShadow.Text = Levels.Get(level);
        _banner.GameObject.SetActive(true);
        _bannerShadow.GameObject.SetActive(true);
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
            // The head must lie beyond the near plane to have a usable place on screen, and the
            // scale tests guard the divisions by perPixel below.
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
            // Losing sight of the head ends a number for good instead of pausing it. The
            // float.MaxValue age then frees the counter for the next new number.
            if (c.Age >= COUNT_TIME || !seen)
            {
                c.Label.GameObject.SetActive(false);
                c.Shadow.GameObject.SetActive(false);
                c.Age = float.MaxValue;
                continue;
            }
            float f = c.Age / COUNT_TIME;
            // Rises fast and slows; a batch that is still growing stays put until its meals stop.
            float rise = COUNT_RISE * (1f - (1f - f) * (1f - f));
            // Dividing by the canvas scale turns screen pixels into reference pixels, the unit of
            // the rise: at half its time a number is 80 * (1 - 0.25) = 60 up.
            var at = new Vector2(head.X / perPixel.X, head.Y / perPixel.Y + rise);
            c.Label.RectTransform.AnchoredPosition = at;
            c.Shadow.RectTransform.AnchoredPosition = at + CountShadow;
            // Swells to 1.35 at each meal, joined ones too, and is back to 1 after 0.12 s.
            float pop = 1f + 0.35f * MathF.Max(0f, 1f - c.SinceMeal / 0.12f);
            var scale = new Vector3(pop, pop, 1f);
            c.Label.Transform.LocalScale = scale;
            c.Shadow.Transform.LocalScale = scale;
            // Opaque for the first 0.54 s, then straight down: f = 0.8 gives 0.5, and the shadow,
            // 0.75 at its fullest, gets 0.375.
            float alpha = f < 0.6f ? 1f : 1f - (f - 0.6f) / 0.4f;
            c.Label.Color = CountInk.WithAlpha(alpha);
            c.Shadow.Color = ShadowInk.WithAlpha(ShadowInk.A * alpha);
        }
        if (!_banner.GameObject.ActiveSelf)
        {
            return;
        }
        _bannerAge += delta;
        if (_bannerAge >= BANNER_TIME)
        {
            _banner.GameObject.SetActive(false);
            _bannerShadow.GameObject.SetActive(false);
            return;
        }
        // Shrinks from 1.6 to full size, fast at first: halfway through the pop EaseOut gives
        // 0.875, so the scale is already 1.075.
        float grow = _bannerAge < BANNER_POP ? 1.6f - 0.6f * EaseOut(_bannerAge / BANNER_POP) : 1f;
        _banner.Transform.LocalScale = new Vector3(grow, grow, 1f);
        _bannerShadow.Transform.LocalScale = new Vector3(grow, grow, 1f);
        // Fading starts at 1.15 s; at 1.375 s, 0.225 s is left and the opacity is 0.5.
        float fade = BANNER_TIME - _bannerAge < BANNER_FADE ? (BANNER_TIME - _bannerAge) / BANNER_FADE : 1f;
        _banner.Color = BannerInk.WithAlpha(fade);
        _bannerShadow.Color = ShadowInk.WithAlpha(ShadowInk.A * fade);
    }

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t) * (1f - t);

    // The top of the player's name panel, where the counts rise from.
    private static float HeadHeight(PlayerController player) =>
        player.GetComponent<GiantTransformer>() is { Forms.Count: > 0 } forms
            ? forms.Forms[Math.Min(forms.FormIndex, forms.Forms.Count - 1)].upperCanvasPos.Y
            : 3f;

    /// <summary>
    /// Changed in place through ref locals, since a plain copy would lose the change. Age counts
    /// from the number's first meal, SinceMeal from its latest.
    /// </summary>
    private struct Counter
    {
        public TextLabel Label;
        public TextLabel Shadow;
        public int Meals;
        public float Age;
        public float SinceMeal;
    }
}
