/*
 * Draws the game menu, the start screen's settings button and the frame-rate counter straight in
 * window pixels with y down, without the canvas matrices. DrawMenu has the menu arrange itself for
 * the window, paints from the back to the front, and hands each row to DrawRow, which reads the
 * same layout. Design sizes are multiplied by a scale, so the whole menu grows with its layout.
 * Text goes through MenuText, which keeps encoded bytes and widths in _menuTexts between frames
 * and draws them with DrawUtf8.
 */
using System.Numerics;
using CityGiants.Desktop.Menus;
using Raylib_cs;
using Rect = CityGiants.Engine.Maths.Rect;

namespace CityGiants.Desktop.Rendering;

internal sealed partial class UiRenderer
{
    /// <summary>
    /// Alpha 170 of 255 covers about two thirds, so the frozen game stays visible behind the panel.
    /// </summary>
    private static readonly Raylib_cs.Color Shade = new(12, 16, 30, 170);
    private static readonly Raylib_cs.Color PanelFill = new(24, 30, 56, 246);
    private static readonly Raylib_cs.Color PanelEdge = new(70, 84, 140, 255);
    private static readonly Raylib_cs.Color RowFocus = new(50, 62, 108, 255);
    private static readonly Raylib_cs.Color ButtonFill = new(44, 54, 94, 255);
    private static readonly Raylib_cs.Color Accent = new(255, 176, 46, 255);
    /// <summary>
    /// Text colour on Accent fills, where Light would be hard to read.
    /// </summary>
    private static readonly Raylib_cs.Color Dark = new(26, 24, 40, 255);
    private static readonly Raylib_cs.Color Light = new(236, 238, 248, 255);
    private static readonly Raylib_cs.Color Dim = new(170, 178, 206, 255);
    private static readonly Raylib_cs.Color SwitchOn = new(74, 198, 118, 255);
    private static readonly Raylib_cs.Color SwitchOff = new(92, 98, 128, 255);
    private static readonly Raylib_cs.Color Note = new(255, 214, 120, 255);

    /// <summary>
    /// Indexed together with GameMenu.SettingsPages and MenuLayout.TABS, so the order and count
    /// here must match both.
    /// </summary>
    private static readonly string[] TabNames = ["Sound", "Picture", "Play", "Keys"];
    private const string HINT = "Arrows move   Enter chooses   Esc goes back   Tab or LB/RB: next page";
    private const string HINT_MAIN = "Arrows move   Enter chooses   Esc resumes";
    private const string CAPTURING = "press a key";
    private const string SETTINGS = "SETTINGS";
    /// <summary>
    /// DrawRow also compares a toggle row's Value with this word, so it must stay equal to the text
    /// such a row carries when it is on.
    /// </summary>
    private const string ON = "On";
    private const string OFF = "Off";

    // Menu texts as null-terminated UTF-8 by string and size, so an open menu allocates nothing per frame.
    private readonly Dictionary<(string Text, int Size, bool Bold), (byte[] Utf8, float Width)> _menuTexts = [];

    /// <summary>The menu over the frozen game: a shade, the panel, its page, and the hints under it.</summary>
    public void DrawMenu(GameMenu menu, int width, int height, float seconds)
    {
        // Must come before Layout is read, here and in DrawRow, so that positions belong to this
        // frame's window size.
        menu.Arrange(width, height);
        MenuLayout l = menu.Layout;
        float s = l.Scale;
        Raylib.DrawRectangle(0, 0, width, height, Shade);
        Rounded(l.Panel, 18f * s, PanelFill);
        // The outline never gets thinner than one pixel: at scale 0.4 the width would be 0.8 and
        // becomes 1.
        Raylib.DrawRectangleRoundedLinesEx(Rl(l.Panel), Roundness(l.Panel, 18f * s), 8, MathF.Max(1f, 2f * s), PanelEdge);
        MenuTextCentered(menu.Title, Centre(l.Title), 40f * s, true, Light);
        if (l.HasTabs)
        {
            for (int t = 0; t < MenuLayout.TABS; t++)
            {
                Rect tab = Inset(l.Tab(t), 3f * s, 0f);
                bool shown = GameMenu.SettingsPages[t] == menu.Page;
                Rounded(tab, 10f * s, shown ? Accent : ButtonFill);
                if (shown && menu.Focus == GameMenu.TAB_STRIP)
                {
                    // The negative inset grows the tab by 3 * s on each side, so the focus ring
                    // stands clear of it. The page shown is marked by its fill alone; the ring
                    // appears only while the focus is on the tab strip.
                    Raylib.DrawRectangleRoundedLinesEx(Rl(Inset(tab, -3f * s, -3f * s)), Roundness(tab, 12f * s), 8, MathF.Max(1f, 2.5f * s), Light);
                }
                MenuTextCentered(TabNames[t], Centre(tab), 21f * s, true, shown ? Dark : Light);
            }
        }
        IReadOnlyList<MenuRow> rows = menu.Rows;
        // Stops at the shorter of the two counts, so a row without a place in the layout is not
        // drawn.
        for (int i = 0; i < rows.Count && i < l.RowCount; i++)
        {
            DrawRow(menu, rows[i], i, s, seconds);
        }
        if (menu.Message is { } message)
        {
            MenuTextCentered(message, Centre(l.Message), 19f * s, false, Note);
        }
        // Held to at least 12 pixels so it stays readable in a small window: at scale 0.5 it would
        // otherwise be 8.
        MenuTextCentered(menu.Page == MenuPage.Main ? HINT_MAIN : HINT, Centre(l.Hint), MathF.Max(12f, 16f * s), false, Dim);
    }

    /// <summary>The start screen's SETTINGS button; lit while the pointer is over it.</summary>
    public void DrawStartButton(Rect button, bool hovered)
    {
        // A button 56 pixels tall counts as scale 1, so one 84 tall gets 36-pixel text.
        float s = button.Height / 56f;
        Rounded(button, button.Height / 2f, hovered ? new Raylib_cs.Color(58, 70, 122, 235) : new Raylib_cs.Color(30, 36, 70, 220));
        MenuTextCentered(SETTINGS, Centre(button), 24f * s, true, Light);
    }

    /// <summary>The frame-rate counter, bottom left, on a small dark card so it reads over the city.</summary>
    public void DrawFrameRate(string text, int height)
    {
        var card = new Rect(8f, height - 38f, 104f, 30f);
        Rounded(card, 8f, new Raylib_cs.Color(20, 24, 44, 190));
        MenuTextCentered(text, Centre(card), 18f, true, new Raylib_cs.Color(150, 240, 160, 255));
    }

    /// <summary>
    /// The index i ties the row to its place in the layout and to menu.Focus, so it must be the
    /// row's index in menu.Rows. Action rows are a single button and return early; the other kinds
    /// share the focus bar and left label, then draw their own control in the value area.
    /// </summary>
    private void DrawRow(GameMenu menu, MenuRow row, int i, float s, float seconds)
    {
        MenuLayout l = menu.Layout;
        Rect r = l.Row(i);
        bool focused = menu.Focus == i;
        if (row.Kind == MenuRowKind.Action)
        {
            // Buttons across the panel, lit when focused.
            Rect button = Inset(r, menu.Page == MenuPage.Main ? 30f * s : 90f * s, 2f * s);
            Rounded(button, 12f * s, focused ? Accent : ButtonFill);
            MenuTextCentered(row.Label, Centre(button), 23f * s, true, focused ? Dark : Light);
            return;
        }
        if (focused)
        {
            Rounded(r, 10f * s, RowFocus);
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + 6f * s, 5f * s, r.Height - 12f * s), Accent);
        }
        MenuTextLeft(row.Label, new Vector2(r.X + 18f * s, r.Y + r.Height / 2f), 22f * s, false, Light);
        Rect v = l.Value(i);
        switch (row.Kind)
        {
            case MenuRowKind.Toggle:
            {
                bool on = row.Value == ON;
                var track = new Rect(v.X + v.Width - 64f * s, v.Y + v.Height / 2f - 14f * s, 64f * s, 28f * s);
                Rounded(track, 14f * s, on ? SwitchOn : SwitchOff);
                // The knob's centre sits half the track's height from the end. Its radius of 11 *
                // s inside the 14 * s round end leaves an even rim of 3 * s.
                float knobX = on ? track.X + track.Width - 14f * s : track.X + 14f * s;
                Raylib.DrawCircleV(new Vector2(knobX, track.Y + 14f * s), 11f * s, Light);
                MenuTextRight(on ? ON : OFF, new Vector2(track.X - 12f * s, v.Y + v.Height / 2f), 21f * s, true, focused ? Light : Dim);
                break;
            }
            case MenuRowKind.Choice:
            {
                Rounded(v, 8f * s, focused ? ButtonFill : new Raylib_cs.Color(34, 42, 74, 255));
                float arrow = 7f * s;
                var left = new Vector2(v.X + 16f * s, v.Y + v.Height / 2f);
                var right = new Vector2(v.X + v.Width - 16f * s, v.Y + v.Height / 2f);
                Raylib_cs.Color arrows = focused ? Accent : Dim;
                UiShapes.Triangle(left + new Vector2(-arrow, 0f), left + new Vector2(arrow, -arrow), left + new Vector2(arrow, arrow), arrows);
                UiShapes.Triangle(right + new Vector2(arrow, 0f), right + new Vector2(-arrow, -arrow), right + new Vector2(-arrow, arrow), arrows);
                MenuTextCentered(row.Value, Centre(v), 21f * s, true, Light);
                break;
            }
            case MenuRowKind.Slider:
            {
                float y = v.Y + v.Height / 2f;
                var track = new Rect(v.X, y - 4f * s, v.Width, 8f * s);
                Rounded(track, 4f * s, SwitchOff);
                // The filled part is never narrower than it is tall, which keeps its round ends.
                // On a track 200 wide and 8 tall, Fill 0.01 gives 8 instead of 2, and the knob
                // covers the excess. Fill is used as a fraction and is not clamped here.
                Rounded(new Rect(track.X, track.Y, MathF.Max(track.Height, track.Width * row.Fill), track.Height), 4f * s, Accent);
                Raylib.DrawCircleV(new Vector2(track.X + track.Width * row.Fill, y), (focused ? 12f : 10f) * s, Light);
                MenuTextRight(row.Value, new Vector2(v.X - 16f * s, y), 21f * s, true, focused ? Light : Dim);
                break;
            }
            case MenuRowKind.Binding:
            {
                for (int slot = 0; slot < 2; slot++)
                {
                    Rect box = l.Slot(i, slot);
                    bool here = focused && menu.FocusSlot == slot;
                    // Only the focused slot can be waiting for a key, so at most one box shows the
                    // prompt in place of its key name.
                    bool waiting = here && menu.Capturing;
                    Rounded(box, 8f * s, waiting ? Accent : new Raylib_cs.Color(34, 42, 74, 255));
                    if (here && !waiting)
                    {
                        Raylib.DrawRectangleRoundedLinesEx(Rl(box), Roundness(box, 8f * s), 8, MathF.Max(1f, 2.5f * s), Accent);
                    }
                    if (waiting)
                    {
                        // A slow pulse says the slot is listening.
                        byte a = (byte)(170 + 85 * MathF.Sin(seconds * 6f));
                        MenuTextCentered(CAPTURING, Centre(box), 18f * s, true, new Raylib_cs.Color(Dark.R, Dark.G, Dark.B, a));
                    }
                    else
                    {
                        MenuTextCentered(slot == 0 ? row.FirstKey : row.SecondKey, Centre(box), 21f * s, true, Light);
                    }
                }
                break;
            }
        }
    }

    private void MenuTextCentered(string text, Vector2 centre, float size, bool bold, Raylib_cs.Color color) =>
        MenuText(text, centre, size, bold, color, 0.5f);

    private void MenuTextLeft(string text, Vector2 leftMiddle, float size, bool bold, Raylib_cs.Color color) =>
        MenuText(text, leftMiddle, size, bold, color, 0f);

    private void MenuTextRight(string text, Vector2 rightMiddle, float size, bool bold, Raylib_cs.Color color) =>
        MenuText(text, rightMiddle, size, bold, color, 1f);

    // Anchored by its middle height; horizontally at 0 (left), 0.5 (centre) or 1 (right) of its width.
    private unsafe void MenuText(string text, Vector2 at, float size, bool bold, Raylib_cs.Color color, float anchor)
    {
        // Empty text, such as a slot with no key name, needs no font and no cache entry. Null is
        // not accepted.
        if (text.Length == 0)
        {
            return;
        }
        // Whole pixel sizes keep the cache keys few while the scale varies, and measuring and
        // drawing use the same size, so the anchor stays exact.
        int px = Math.Clamp((int)MathF.Round(size), 6, 256);
        Font font = _fonts.Get(px, bold);
        if (!_menuTexts.TryGetValue((text, px, bold), out (byte[] Utf8, float Width) entry))
        {
            // Texts that change and window resizes keep adding keys. Past 1024 entries the whole
            // cache is dropped, and the texts still in use are encoded and measured again as they
            // are drawn.
            if (_menuTexts.Count > 1024)
            {
                _menuTexts.Clear();
            }
            // The extra byte stays zero and ends the string for Raylib, which is given no length.
            byte[] utf8 = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
            System.Text.Encoding.UTF8.GetBytes(text, utf8);
            float w;
            // Pinned so the collector cannot move the array while native code reads it.
            fixed (byte* p = utf8)
            {
                w = Raylib.MeasureTextEx(font, (sbyte*)p, px, 0f).X;
            }
            entry = (utf8, w);
            _menuTexts[(text, px, bold)] = entry;
        }
        // Rounded to whole pixels so the glyphs do not blur between two. Width 41 centred at x =
        // 100 starts at 79.5, which becomes 80.
        var origin = new Vector2(MathF.Round(at.X - entry.Width * anchor), MathF.Round(at.Y - px / 2f));
        DrawUtf8(font, entry.Utf8, origin, px, color);
    }

    private static void Rounded(in Rect r, float radius, Raylib_cs.Color color) =>
        Raylib.DrawRectangleRounded(Rl(r), Roundness(r, radius), 8, color);

    /// <summary>
    /// Turns a radius in pixels into Raylib's share of half the shorter side: radius 10 on a 200 by
    /// 40 rectangle gives 0.5. The floor of 1 avoids dividing by zero on an empty rectangle, and
    /// the clamp stops at fully round ends.
    /// </summary>
    private static float Roundness(in Rect r, float radius) => Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    private static Rectangle Rl(in Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Moves each edge inward by dx or dy, so the size shrinks by twice that; negative values grow
    /// the rectangle around the same centre.
    /// </summary>
    private static Rect Inset(in Rect r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width - 2f * dx, r.Height - 2f * dy);

    private static Vector2 Centre(in Rect r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);
}
