using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Rendering;
using CityGiants.Game.Core;

namespace CityGiants.Game.Giants;

/// <summary>
/// Builds a giant's forms under its object: one body per <see cref="GiantFormStyles"/> entry (only
/// the first shown), the transformation silhouette of every later form, and each form's formation
/// slots. The level-1 body runs on a baked player; the others on the giant's state machine.
/// </summary>
public static class GiantForms
{
    /// <summary>
    /// Slots of the first form's formation: minions stand in the formation of the form after the
    /// current one, so the first form's is never walked to while later forms exist.
    /// </summary>
    public const int FIRST_SLOTS = 1;

    /// <summary>Gap between two neighbouring formation slots and between two rows.</summary>
    private const float SLOT_SPACING = 1.0f;

    /// <summary>The formation fills this much of a circle, centred behind the giant, in radians.</summary>
    private const float FORMATION_ARC = MathF.PI * 1.35f;

    /// <summary>Slots of the form at <paramref name="index"/>: one per feed of the level before it (20k + 1 for k ≥ 1).</summary>
    public static int SlotCount(int index) => index == 0 ? FIRST_SLOTS : 20 * index + 1;

    /// <summary>Builds the forms under <paramref name="giant"/>; <paramref name="baked"/> is the level-1 body's player.</summary>
    public static List<PlayerForm> Build(GameObject giant, out BakedAnimator baked)
    {
        FigureClips.Register();
        IReadOnlyList<GiantFormStyle> styles = GiantFormStyles.All;
        var forms = new List<PlayerForm>(styles.Count);
        baked = null!;
        for (int i = 0; i < styles.Count; i++)
        {
            GiantFormStyle style = styles[i];
            string name = $"Form {i + 1} {style.Name}";
            GameObject body = Body(giant, name, style, GiantLook.Slots());
            var form = new PlayerForm
            {
                formObject = body,
                upperCanvasPos = new Vector3(0f, style.Height + 1.6f, 0f),
                lowerCanvasSize = new Vector3(style.Scale / styles[0].Scale),
                minionPositions = Formation(giant, i, style),
            };
            if (i == 0)
            {
                baked = body.AddComponent<BakedAnimator>();
                baked.DefaultClip = FigureClips.IDLE;
            }
            else
            {
                body.SetActive(false);
                form.formAnimator = GiantAnimations.Forms;
                form.formAvatar = new RigDefinition(name, rootName: name);
                form.animationObject = Transformation(giant, i, style);
            }
            forms.Add(form);
        }
        return forms;
    }

    private static GameObject Body(GameObject giant, string name, GiantFormStyle style, Material[] slots)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(giant.Transform, false);
        go.Transform.LocalScale = new Vector3(style.Scale);
        Figure figure = FigureBuilder.Build(go, style.Proportions, slots[0], slots[1], slots[2]);
        figure.Renderer.SharedMaterials = slots;
        style.Dress(figure, style.Proportions);
        return go;
    }

    // The change into a form: a pale silhouette of the new body leaps and spins once.
    private static GameObject Transformation(GameObject giant, int index, GiantFormStyle style)
    {
        var glow = new Material[GiantLook.Slots().Length];
        Array.Fill(glow, GiantLook.Glow);
        GameObject go = Body(giant, $"Transformation {index + 1}", style, glow);
        Animator animator = go.AddComponent<Animator>();
        animator.Definition = GiantAnimations.Transformation;
        PlayAnimAndDisable player = go.AddComponent<PlayAnimAndDisable>();
        player._stateName = GiantAnimations.TRANSFORM;
        player._normilizedTime = 1f;
        go.SetActive(false);
        return go;
    }

    // Rows of slots on arcs round the back and sides of the giant, nearest row first.
    private static List<Transform> Formation(GameObject giant, int index, GiantFormStyle style)
    {
        var holder = new GameObject($"Formation {index + 1}");
        holder.Transform.SetParent(giant.Transform, false);
        int count = SlotCount(index);
        var markers = new List<Transform>(count);
        float radius = 0.9f + style.Scale * 0.75f;
        while (markers.Count < count)
        {
            int inRow = Math.Max(3, (int)(FORMATION_ARC * radius / SLOT_SPACING));
            for (int k = 0; k < inRow && markers.Count < count; k++)
            {
                // Alternate left and right of the back line so a short band stays behind its giant.
                int step = (k + 1) / 2 * (k % 2 == 0 ? 1 : -1);
                float angle = MathF.PI + step * (FORMATION_ARC / inRow);
                var marker = new GameObject("Slot Marker");
                marker.Transform.SetParent(holder.Transform, false);
                marker.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
                markers.Add(marker.Transform);
            }
            radius += SLOT_SPACING;
        }
        return markers;
    }
}
