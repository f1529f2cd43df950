using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.UI;

// Walks of a canvas's element tree in draw order (parents first, siblings in order).
internal static class UITree
{
    public static void CollectDrawItems(Canvas canvas, List<UIDrawItem> items)
    {
        if (canvas.IsActiveAndEnabled)
        {
            Collect(canvas.RectTransform, items, false, default);
        }
    }

    /// <summary>The topmost control (button or scroll list) under the point, or null.</summary>
    public static RectTransform? HitTest(Canvas canvas, Vector2 screenPoint)
    {
        RectTransform? hit = null;
        if (canvas.IsActiveAndEnabled)
        {
            Hit(canvas.RectTransform, screenPoint, false, default, ref hit);
        }
        return hit;
    }

    private static void Collect(RectTransform rt, List<UIDrawItem> items, bool clipped, Rect clip)
    {
        if (!rt.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (rt.Graphic is { IsActiveAndEnabled: true } graphic)
        {
            items.Add(new UIDrawItem(graphic, rt, clipped, clip));
        }
        if (rt.Mask is { IsActiveAndEnabled: true })
        {
            Rect own = rt.ScreenRect;
            clip = clipped ? clip.Intersect(own) : own;
            clipped = true;
        }
        Transform t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.GetComponent<RectTransform>() is { } child)
            {
                Collect(child, items, clipped, clip);
            }
        }
    }

    private static void Hit(RectTransform rt, Vector2 p, bool clipped, Rect clip, ref RectTransform? hit)
    {
        if (!rt.GameObject.ActiveInHierarchy || (clipped && !clip.Contains(p)))
        {
            return;
        }
        bool control = rt.Button is { IsActiveAndEnabled: true } || rt.Scroll is { IsActiveAndEnabled: true };
        if (control && rt.ContainsScreenPoint(p))
        {
            hit = rt;
        }
        if (rt.Mask is { IsActiveAndEnabled: true })
        {
            Rect own = rt.ScreenRect;
            clip = clipped ? clip.Intersect(own) : own;
            clipped = true;
        }
        Transform t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.GetComponent<RectTransform>() is { } child)
            {
                Hit(child, p, clipped, clip, ref hit);
            }
        }
    }
}
