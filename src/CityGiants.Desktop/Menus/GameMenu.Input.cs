/*
 * Turns one frame of input into changes of page, focus, key bindings and preference values, and
 * returns the command the host must carry out. Handle arranges the layout and passes the frame to
 * HandleArranged, which tries key capture, pointer, back, page switch, vertical, sideways and
 * accept in that order and stops at the first that acts. Clicks and Accept meet in Choose, so both
 * treat a row alike. Page, Focus, FocusSlot, Capturing and Message carry the state from one frame
 * to the next.
 */
using CityGiants.Desktop.Preferences;
using CityGiants.Engine.Input;
using CityGiants.Engine.Maths;

namespace CityGiants.Desktop.Menus;

internal sealed partial class GameMenu
{
    /// <summary>Handles one frame of input on a window of the given size; says what the host should do. The layout is left arranged for the page now shown.</summary>
    public MenuCommand Handle(in MenuInput input, int width, int height)
    {
        if (!IsOpen)
        {
            return MenuCommand.None;
        }
        // Point uses the row index from the layout to index this page's rows, so the layout must
        // fit the page before input is handled.
        Arrange(width, height);
        MenuCommand command = HandleArranged(input);
        Arrange(width, height);
        return command;
    }

    /// <summary>Lays the shown page out on a window of the given size.</summary>
    public void Arrange(int width, int height) => Layout.Arrange(width, height, RowsOf(Page).Length, Page != MenuPage.Main);

    private MenuCommand HandleArranged(in MenuInput input)
    {
        MenuRow[] rows = RowsOf(Page);
        // Capture comes before everything else, so that arrows, Enter and Esc can be bound instead
        // of moving through the menu.
        if (Capturing)
        {
            return Capture(input);
        }
        MenuCommand pointer = Point(input, rows);
        // A press ends the frame even where it hits nothing. Mere hovering falls through, so a key
        // in the same frame still acts, on the row the pointer has just focused.
        if (pointer != MenuCommand.None || input.PointerPressed)
        {
            return pointer;
        }
        if (input.Back)
        {
            if (Page == MenuPage.Main)
            {
                Close();
                return MenuCommand.Resume;
            }
            GoBack();
            return MenuCommand.None;
        }
        if (Page != MenuPage.Main && (input.NextPage || input.PreviousPage))
        {
            SwitchTab(input.NextPage ? 1 : -1);
            return MenuCommand.None;
        }
        if (input.Up || input.Down)
        {
            MoveFocus(input.Down ? 1 : -1, rows.Length);
            return MenuCommand.None;
        }
        if (input.Left || input.Right)
        {
            return Sideways(input.Right ? 1 : -1, rows);
        }
        // The tab strip is -1 and would index outside the rows; the next test handles it by moving
        // down to row 0.
        if (input.Accept && Focus >= 0)
        {
            return Choose(rows[Focus]);
        }
        if (input.Accept && Focus == TAB_STRIP)
        {
            MoveFocus(1, rows.Length);
        }
        return MenuCommand.None;
    }

    private MenuCommand Capture(in MenuInput input)
    {
        // Focus and FocusSlot still name the slot being bound, because no other input is handled
        // while capturing.
        MenuRow row = RowsOf(Page)[Focus];
        Key key = input.KeyPressed;
        // Any key is taken, Esc too (it is refused while Pause holds it); a gamepad's B or a click cancels.
        if (key == Key.None)
        {
            if (input.Back || input.PointerPressed)
            {
                Capturing = false;
                Message = null;
            }
            return MenuCommand.None;
        }
        Capturing = false;
        // Delete or Backspace empty a second slot (a first slot keeps its key).
        if (key is Key.Delete or Key.Backspace)
        {
            if (FocusSlot == 0)
            {
                Message = $"{row.Label} needs a first key; press another key to change it.";
                return MenuCommand.None;
            }
            // Key.None stands for an empty slot in TryBind, so this path never binds Delete or
            // Backspace themselves.
            key = Key.None;
        }
        switch (_prefs.Keys.TryBind(row.Binding, FocusSlot, key, out KeyAction holder))
        {
            case BindResult.Bound:
                Message = null;
                row.ShowKeys(_prefs.Keys);
                return MenuCommand.Apply;
            case BindResult.Conflict:
                Message = holder == row.Binding
                    ? $"{KeyNames.Display(key)} is already {row.Label}'s other key."
                    : $"{KeyNames.Display(key)} is already used for {KeyNames.Display(holder)}.";
                return MenuCommand.None;
            default:
                Message = $"{KeyNames.Display(key)} cannot be used.";
                return MenuCommand.None;
        }
    }

    private MenuCommand Point(in MenuInput input, MenuRow[] rows)
    {
        // A resting pointer is ignored, or it would pull the focus back from a row reached with
        // the keys.
        if (!input.PointerMoved && !input.PointerPressed && !input.PointerHeld)
        {
            return MenuCommand.None;
        }
        int tab = Layout.TabAt(input.Pointer);
        if (input.PointerPressed && tab >= 0)
        {
            Go(SettingsPages[tab], TAB_STRIP);
            Message = null;
            return MenuCommand.None;
        }
        int at = Layout.RowAt(input.Pointer);
        if (at < 0)
        {
            return MenuCommand.None;
        }
        MenuRow row = rows[at];
        if (input.PointerMoved || input.PointerPressed)
        {
            Focus = at;
            if (row.Kind == MenuRowKind.Binding)
            {
                FocusSlot = MenuLayout.Contains(Layout.Slot(at, 1), input.Pointer) ? 1 : 0;
            }
        }
        // With the button held but the pointer still, keys may have moved the focus away; the
        // Focus test then leaves this slider alone.
        if (row.Kind == MenuRowKind.Slider && input.PointerHeld && Focus == at)
        {
            // Pressing or dragging along the bar sets the value there.
            Rect bar = Layout.Value(at);
            // A press counts anywhere on the row, a drag only within three times the bar's size
            // around it: a bar from 200 to 300 accepts x from 100 to 400.
            if (input.PointerPressed || MenuLayout.Contains(new Rect(bar.X - bar.Width, bar.Y - bar.Height, bar.Width * 3f, bar.Height * 3f), input.Pointer))
            {
                // The position is passed as a fraction of the bar: x 250 on a bar from 200 to 300
                // gives 0.5, and x 180 gives -0.2, so PointAt can receive values outside 0 to 1.
                return row.PointAt((input.Pointer.X - bar.X) / bar.Width) ? MenuCommand.Apply : MenuCommand.None;
            }
        }
        if (!input.PointerPressed)
        {
            return MenuCommand.None;
        }
        if (row.Kind == MenuRowKind.Choice && MenuLayout.Contains(Layout.Value(at), input.Pointer))
        {
            // The value's left half steps back, its right half forward, as its arrows show.
            Rect v = Layout.Value(at);
            return row.Step(input.Pointer.X < v.X + v.Width / 2f ? -1 : 1) ? MenuCommand.Apply : MenuCommand.None;
        }
        // A click on a binding's label only focuses it; capture starts from a click on its keys.
        if (row.Kind == MenuRowKind.Binding && !MenuLayout.Contains(Layout.Value(at), input.Pointer))
        {
            return MenuCommand.None;
        }
        return Choose(row);
    }

    private MenuCommand Sideways(int direction, MenuRow[] rows)
    {
        // Tested before rows[Focus] is read, since the strip has no row.
        if (Focus == TAB_STRIP)
        {
            SwitchTab(direction);
            return MenuCommand.None;
        }
        MenuRow row = rows[Focus];
        if (row.Kind == MenuRowKind.Binding)
        {
            FocusSlot = direction > 0 ? 1 : 0;
            return MenuCommand.None;
        }
        // A step that returns false changes nothing and sends no Apply; unlike Choose, this does
        // not wrap a choice round.
        return row.Kind is MenuRowKind.Toggle or MenuRowKind.Choice or MenuRowKind.Slider && row.Step(direction) ? AfterChange() : MenuCommand.None;
    }

    /// <summary>
    /// For a binding row, Focus and FocusSlot must already point at it, as Capture reads them
    /// later; Point sets them on a press before calling here.
    /// </summary>
    private MenuCommand Choose(MenuRow row)
    {
        switch (row.Kind)
        {
            case MenuRowKind.Action when row.Opens is MenuPage page:
                // Going through GoBack puts the focus on the Settings row instead of row 0.
                if (page == MenuPage.Main)
                {
                    GoBack();
                }
                else
                {
                    Go(page, 0);
                }
                Message = null;
                return MenuCommand.None;
            case MenuRowKind.Action when row.Run is { } run:
                run();
                // The action may change values shown on other rows, as ResetKeys does. Message is
                // left alone so that the text the action set stays visible.
                RefreshAll();
                return MenuCommand.Apply;
            case MenuRowKind.Action:
                if (row.Command is MenuCommand.Resume or MenuCommand.Restart or MenuCommand.QuitToStart or MenuCommand.QuitGame)
                {
                    Close();
                }
                return row.Command;
            case MenuRowKind.Toggle:
                return row.Step(1) ? AfterChange() : MenuCommand.None;
            case MenuRowKind.Choice:
                // Choosing a choice steps it forward, round to the first value after the last.
                if (!row.Step(1))
                {
                    // Runs until Step(-1) returns false at the first value: from High through
                    // Medium to Low.
                    while (row.Step(-1))
                    {
                    }
                }
                return AfterChange();
            case MenuRowKind.Binding:
                // Capture first runs on the next frame, so the Enter that chose this row is not
                // taken as the new key.
                Capturing = true;
                Message = FocusSlot == 0
                    ? $"Press a key for {row.Label} (a click cancels)."
                    : $"Press a key for {row.Label}, or Delete to clear it.";
                return MenuCommand.None;
            default:
                return MenuCommand.None;
        }
    }

    private MenuCommand AfterChange()
    {
        Message = null;
        return MenuCommand.Apply;
    }

    /// <summary>
    /// Wraps at both ends. With four rows on a settings page, down from 3 goes to the tab strip at
    /// -1, and up from -1 goes to 3; the main page has no strip and wraps between 0 and its last
    /// row.
    /// </summary>
    private void MoveFocus(int direction, int count)
    {
        int lowest = Page == MenuPage.Main ? 0 : TAB_STRIP;
        int next = Focus + direction;
        if (next < lowest)
        {
            next = count - 1;
        }
        else if (next >= count)
        {
            next = lowest;
        }
        Focus = next;
        FocusSlot = 0;
        Message = null;
    }

    private void SwitchTab(int direction)
    {
        int at = Array.IndexOf(SettingsPages, Page);
        // Adding the length keeps the remainder from going negative: left from Sound is (0 - 1 +
        // 4) % 4 = 3, the Keys page.
        int next = (at + direction + SettingsPages.Length) % SettingsPages.Length;
        Go(SettingsPages[next], TAB_STRIP);
        Message = null;
    }

    // From a settings page back to the main page, with the focus on its Settings row.
    private void GoBack()
    {
        MenuRow[] main = InRound ? _roundMain : _otherMain;
        // Finds the row that opens a page: index 2 in a round, 1 elsewhere. Math.Max turns a
        // failed search into row 0, since -1 would mean the tab strip.
        int settings = Array.FindIndex(main, r => r.Opens is not null);
        Go(MenuPage.Main, Math.Max(0, settings));
        Message = null;
    }
}
