using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Desktop.Menus;

/// <summary>
/// Where the menu's parts sit on the window, in pixels from the top-left: a centred panel with a
/// title, the settings pages' tabs, one rectangle per row (a value area on the right, two key
/// slots on binding rows) and a line for messages. Everything scales with the window, so the
/// menu fits a small window and stays readable on a large one.
/// </summary>
internal sealed class MenuLayout
{
    public const int MAX_ROWS = 12;

    /// <summary>The window size the menu is drawn for at scale 1.</summary>
    public const int REFERENCE_WIDTH = 1280;
    public const int REFERENCE_HEIGHT = 720;
    public const int TABS = 4;

    private readonly Rect[] _rows = new Rect[MAX_ROWS];
    private readonly Rect[] _values = new Rect[MAX_ROWS];
    private readonly Rect[] _tabs = new Rect[TABS];

    /// <summary>Size factor: 1 at a 1280 × 720 window.</summary>
    public float Scale { get; private set; } = 1f;

    public Rect Panel { get; private set; }

    public Rect Title { get; private set; }

    public Rect Message { get; private set; }

    public Rect Hint { get; private set; }

    public bool HasTabs { get; private set; }

    public int RowCount { get; private set; }

    public Rect Row(int i) => _rows[i];

    /// <summary>The value part of a row: the bar, the switch, the choice, or both key slots.</summary>
    public Rect Value(int i) => _values[i];

    public Rect Tab(int i) => _tabs[i];

    /// <summary>One of a binding row's two key slots.</summary>
    public Rect Slot(int row, int slot)
    {
        Rect v = _values[row];
        float gap = 10f * Scale;
        float w = (v.Width - gap) / 2f;
        return new Rect(v.X + slot * (w + gap), v.Y, w, v.Height);
    }

    public void Arrange(int width, int height, int rows, bool tabs)
    {
        rows = Math.Clamp(rows, 0, MAX_ROWS);
        RowCount = rows;
        HasTabs = tabs;
        // A small window gets a larger share of itself, so the words stay readable.
        float s = Math.Clamp(MathF.Min(width / 1100f, height / 640f), 0.6f, 2f);
        float rowH = 44f * s;
        float titleH = 66f * s;
        float tabH = tabs ? 46f * s : 0f;
        // The main page has no messages; the settings pages keep a line for them.
        float messageRow = tabs ? 34f : 10f;
        float messageH = messageRow * s;
        float pad = 18f * s;
        float content = titleH + tabH + rows * rowH + messageH + pad * 1.5f;
        // A window too short for the rows at this size draws them smaller.
        if (content > height - 16f)
        {
            s *= (height - 16f) / content;
            rowH = 44f * s;
            titleH = 66f * s;
            tabH = tabs ? 46f * s : 0f;
            messageH = messageRow * s;
            pad = 18f * s;
            content = titleH + tabH + rows * rowH + messageH + pad * 1.5f;
        }
        Scale = s;
        float panelW = MathF.Min(620f * s, width - 16f);
        float x = (width - panelW) / 2f;
        float y = (height - content) / 2f;
        Panel = new Rect(x, y, panelW, content);
        Title = new Rect(x, y + pad * 0.5f, panelW, titleH);
        float inner = x + pad;
        float innerW = panelW - pad * 2f;
        float top = y + pad * 0.5f + titleH;
        for (int t = 0; t < TABS; t++)
        {
            float tw = innerW / TABS;
            _tabs[t] = tabs ? new Rect(inner + t * tw, top, tw, tabH - 6f * s) : default;
        }
        top += tabH;
        for (int i = 0; i < rows; i++)
        {
            _rows[i] = new Rect(inner, top + i * rowH, innerW, rowH - 4f * s);
            float valueW = innerW * 0.46f;
            _values[i] = new Rect(inner + innerW - valueW - 8f * s, _rows[i].Y + 5f * s, valueW, _rows[i].Height - 10f * s);
        }
        Message = new Rect(inner, top + rows * rowH, innerW, messageH);
        Hint = new Rect(x, Panel.Y + Panel.Height + 4f * s, panelW, 26f * s);
    }

    /// <summary>The start screen's settings button, top left, across from the money.</summary>
    public static Rect StartButton(int width, int height)
    {
        float s = Math.Clamp(MathF.Min(width / 1280f, height / 720f), 0.5f, 2f);
        return new Rect(20f * s, 12f * s, 210f * s, 56f * s);
    }

    /// <summary>The row under <paramref name="point"/>, or −1.</summary>
    public int RowAt(Vector2 point)
    {
        for (int i = 0; i < RowCount; i++)
        {
            if (Contains(_rows[i], point))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The tab under <paramref name="point"/>, or −1.</summary>
    public int TabAt(Vector2 point)
    {
        if (!HasTabs)
        {
            return -1;
        }
        for (int t = 0; t < TABS; t++)
        {
            if (Contains(_tabs[t], point))
            {
                return t;
            }
        }
        return -1;
    }

    public static bool Contains(in Rect r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;
}
