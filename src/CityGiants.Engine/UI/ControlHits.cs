using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.UI;

/// <summary>
/// Finds the topmost control under a screen point by looking only at the running controls (buttons
/// and scroll lists), not at every element of every screen canvas. For each control it walks the
/// path the tree walk would take from the canvas down to it, with the same checks (shown, inside
/// every mask above it); of the controls that pass, the one the tree walk would reach last wins:
/// the one on the highest canvas, then the one later in the tree (children after their parents,
/// later siblings after earlier ones).
/// </summary>
internal sealed class ControlHits
{
    private List<RectTransform> _path = [];
    private List<RectTransform> _bestPath = [];
    private RectTransform? _best;
    private int _bestCanvas;

    /// <summary>The topmost control under <paramref name="p"/> among <paramref name="buttons"/> and <paramref name="scrolls"/>; canvases sorted bottom first.</summary>
    public RectTransform? Find(List<Canvas> canvases, List<Button> buttons, List<ScrollRect> scrolls, Vector2 p)
    {
        _best = null;
        _bestCanvas = -1;
        for (int i = 0; i < buttons.Count; i++)
        {
            Consider(buttons[i].RectTransform, canvases, p);
        }
        for (int i = 0; i < scrolls.Count; i++)
        {
            Consider(scrolls[i].RectTransform, canvases, p);
        }
        RectTransform? best = _best;
        _best = null;
        _path.Clear();
        _bestPath.Clear();
        return best;
    }

    private void Consider(RectTransform control, List<Canvas> canvases, Vector2 p)
    {
        if (control == _best || !IsControl(control) || !PathTo(control, _path))
        {
            return;
        }
        int canvas = CanvasIndex(canvases, _path[0]);
        if (canvas < 0 || canvas < _bestCanvas || !Passes(_path, p))
        {
            return;
        }
        if (canvas == _bestCanvas && !ReachedLater(_path, _bestPath))
        {
            return;
        }
        _best = control;
        _bestCanvas = canvas;
        (_path, _bestPath) = (_bestPath, _path);
    }

    private static bool IsControl(RectTransform rt) => rt.Button is { IsActiveAndEnabled: true } || rt.Scroll is { IsActiveAndEnabled: true };

    // The elements from the top of the control's tree down to it, as the tree walk steps from an
    // element to the elements of its children.
    private static bool PathTo(RectTransform control, List<RectTransform> path)
    {
        path.Clear();
        for (RectTransform? r = control; r is not null; r = r.Parent)
        {
            path.Add(r);
        }
        path.Reverse();
        return path.Count > 0;
    }

    // The highest place among the sorted canvases of an active screen canvas at the top of this tree.
    private static int CanvasIndex(List<Canvas> canvases, RectTransform top)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas c = canvases[i];
            if (c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay && c.IsRootCanvas && c.IsActiveAndEnabled && c.RectTransform == top)
            {
                return i;
            }
        }
        return -1;
    }

    // The tree walk's checks along the path: every element shown and the point inside the masks
    // above it; at the end, the control itself holds the point.
    private static bool Passes(List<RectTransform> path, Vector2 p)
    {
        bool clipped = false;
        Rect clip = default;
        int last = path.Count - 1;
        for (int k = 0; k <= last; k++)
        {
            RectTransform rt = path[k];
            if (!rt.GameObject.ActiveInHierarchy || (clipped && !clip.Contains(p)))
            {
                return false;
            }
            if (k == last)
            {
                return rt.ContainsScreenPoint(p);
            }
            if (rt.Mask is { IsActiveAndEnabled: true })
            {
                Rect own = rt.ScreenRect;
                clip = clipped ? clip.Intersect(own) : own;
                clipped = true;
            }
        }
        return false;
    }

    // True when the tree walk reaches the end of path a after the end of path b (same top).
    private static bool ReachedLater(List<RectTransform> a, List<RectTransform> b)
    {
        int n = Math.Min(a.Count, b.Count);
        for (int k = 1; k < n; k++)
        {
            if (a[k] == b[k])
            {
                continue;
            }
            Transform parent = a[k - 1].Transform;
            Transform ta = a[k].Transform;
            Transform tb = b[k].Transform;
            for (int i = 0; i < parent.ChildCount; i++)
            {
                Transform child = parent.GetChild(i);
                if (child == tb)
                {
                    return true;
                }
                if (child == ta)
                {
                    return false;
                }
            }
            return false;
        }
        // One lies below the other: the one below is reached later.
        return a.Count > b.Count;
    }
}
