/*
 * Runs a fixed pool of short pulses that change how renderers are drawn and leave the objects'
 * transforms alone. Squash and Kick pick the body to pulse and hand it to Start, which claims a
 * slot and gathers the body's renderers. StepPulses runs later in the same presented frame, ages
 * the pulses, ends those that are over and has Apply write pose and flash to the rest. End undoes
 * those draw settings and frees the slot, so a pulse must be dropped through it. EndPulses does
 * this for the whole pool when the component is disabled.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Rendering;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Feel;

// Squashes and kicks: a short scale of the drawn body about its foot, and a flash toward white.
public sealed partial class ActionFeel
{
    /// <summary>Bodies pulsing at once at most; the oldest gives way.</summary>
    private const int PULSES = 32;

    /// <summary>Renderers of one pulsing body at most.</summary>
    private const int PER_PULSE = 12;

    private const float SQUASH_TIME = 0.28f;
    private const float SQUASH = 0.17f;
    private const float KICK_TIME = 0.22f;
    private const float KICK = 0.08f;
    private const float STRONG_KICK = 0.14f;
    private const float FLASH_TIME = 0.16f;
    /// <summary>
    /// Outlasts the kick, so a strong pulse lives 0.4 s and a weak one 0.22 s.
    /// </summary>
    private const float STRONG_FLASH_TIME = 0.4f;

    private readonly Pulse[] _pulses = new Pulse[PULSES];
    /// <summary>
    /// One flat array shared by the slots: slot 2 owns entries 24 to 35, of which the first Count
    /// are filled.
    /// </summary>
    private readonly Renderer?[] _pulseRenderers = new Renderer?[PULSES * PER_PULSE];
    private readonly List<Renderer> _found = new(64);

    // A meal: the giant's body dips and stretches back, keeping its volume.
    private void Squash(GameObject giant)
    {
        GiantTransformer? forms = giant.GetComponent<GiantTransformer>();
        int k = forms?.FormIndex ?? 0;
        GameObject? body = forms is not null && k < forms.Forms.Count ? forms.Forms[k].formObject : null;
        // Past the last form the last body is worn.
        if (forms is not null && k >= forms.Forms.Count && forms.Forms.Count > 0)
        {
            body = forms.Forms[^1].formObject;
        }
        // The whole giant is used when it has no form object to offer. The pivot stays the giant's
        // own transform, whichever body is drawn.
        Start(body ?? giant, giant.Transform, squash: true, strong: false);
    }

    // A hit: the struck thing swells for a moment and flashes white.
    private void Kick(GameObject target, bool strong)
    {
        GiantTransformer? forms = target.GetComponent<GiantTransformer>();
        GameObject body = target;
        if (forms is not null && forms.FormIndex < forms.Forms.Count && forms.Forms[forms.FormIndex].formObject is { } form)
        {
            body = form;
        }
        Start(body, target.Transform, squash: false, strong);
    }

    /// <summary>
    /// Looks through the slots for the same body with the same kind of pulse, so a squash and a
    /// kick can run on one body at once. Failing that it takes the first free slot, whose age
    /// counts as float.MaxValue, or else the pulse that has run longest.
    /// </summary>
    private void Start(GameObject body, Transform pivot, bool squash, bool strong)
    {
        int slot = -1;
        float oldest = -1f;
        for (int i = 0; i < PULSES; i++)
        {
            ref Pulse p = ref _pulses[i];
            if (p.Body == body && p.Squash == squash)
            {
                // A pulse already under way starts over: meals in a row keep it going.
                End(i);
                slot = i;
                break;
            }
            float age = p.Body is null ? float.MaxValue : p.Time;
            if (age > oldest)
            {
                oldest = age;
                slot = i;
            }
        }
        // Resets the renderers of a pulse being pushed out before its entries are overwritten; on
        // a free or just ended slot it does nothing.
        End(slot);
        _found.Clear();
        body.GetComponentsInChildren(_found);
        // Renderers past the first twelve are left out and drawn as usual.
        int n = Math.Min(_found.Count, PER_PULSE);
        for (int r = 0; r < n; r++)
        {
            _pulseRenderers[slot * PER_PULSE + r] = _found[r];
        }
        _pulses[slot] = new Pulse { Body = body, Pivot = pivot, Count = n, Squash = squash, Strong = strong };
    }

    private void StepPulses(float delta)
    {
        for (int i = 0; i < PULSES; i++)
        {
            ref Pulse p = ref _pulses[i];
            if (p.Body is null)
            {
                continue;
            }
            p.Time += delta;
            float length = p.Squash ? SQUASH_TIME : MathF.Max(KICK_TIME, p.Strong ? STRONG_FLASH_TIME : FLASH_TIME);
            if (p.Time >= length || p.Body.IsDestroyed || p.Pivot is null || p.Pivot.IsDestroyed)
            {
                End(i);
            }
        }
        // A second pass, because End clears the pose of its renderers even if another pulse shares
        // them. Applying after all the endings puts the surviving pulse's pose back in the same
        // frame; where two survive, the higher slot writes last.
        for (int i = 0; i < PULSES; i++)
        {
            ref Pulse p = ref _pulses[i];
            if (p.Body is not null)
            {
                Apply(i, in p);
            }
        }
    }

    private void Apply(int slot, in Pulse p)
    {
        Vector3 scale;
        float flash = 0f;
        if (p.Squash)
        {
            float f = p.Time / SQUASH_TIME;
            float y = 1f - SQUASH * MathF.Sin(MathF.Tau * f) * (1f - f);
            // Keeps side * side * y at 1. A quarter of the way in, y is 1 - 0.17 * 0.75 = 0.8725
            // and side about 1.07; at three quarters y is 1.0425, the stretch back.
            float side = 1f / MathF.Sqrt(y);
            scale = new Vector3(side, y, side);
        }
        else
        {
            // Clamped because a strong flash outlives the kick: at 0.3 s the scale is back to 1
            // while the flash is still about 0.05.
            float f = Math.Clamp(p.Time / KICK_TIME, 0f, 1f);
            float rest = (1f - f) * (1f - f) * (1f - f);
            scale = new Vector3(1f + (p.Strong ? STRONG_KICK : KICK) * rest);
            float g = Math.Clamp(p.Time / (p.Strong ? STRONG_FLASH_TIME : FLASH_TIME), 0f, 1f);
            flash = (p.Strong ? 0.85f : 0.6f) * (1f - g) * (1f - g);
        }
        Vector3 at = p.Pivot!.Position;
        // Applied left to right: pivot to the origin, scale, and back. The position is read anew
        // each frame, so the pulse follows a moving body.
        Matrix4x4 pose = Matrix4x4.CreateTranslation(-at) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at);
        for (int r = 0; r < p.Count; r++)
        {
            Renderer renderer = _pulseRenderers[slot * PER_PULSE + r]!;
            renderer.DrawPose = pose;
            renderer.HasDrawPose = true;
            renderer.DrawFlash = flash;
        }
    }

    private void End(int slot)
    {
        ref Pulse p = ref _pulses[slot];
        for (int r = 0; r < p.Count; r++)
        {
            ref Renderer? renderer = ref _pulseRenderers[slot * PER_PULSE + r];
            if (renderer is not null)
            {
                renderer.HasDrawPose = false;
                renderer.DrawFlash = 0f;
                renderer = null;
            }
        }
        // A null Body marks the slot free, and a Count of 0 makes a repeated End harmless.
        p = default;
    }

    private void EndPulses()
    {
        for (int i = 0; i < PULSES; i++)
        {
            End(i);
        }
    }

    private struct Pulse
    {
        public GameObject? Body;
        public Transform? Pivot;
        public int Count;
        public float Time;
        public bool Squash;
        public bool Strong;
    }
}
