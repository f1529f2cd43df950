using CityGiants.Desktop.Preferences;

namespace CityGiants.Desktop.Menus;

/// <summary>
/// One line of a menu page. The text it shows is worked out when its value changes, never while it
/// is only drawn, so an open menu builds no strings frame after frame.
/// </summary>
internal sealed class MenuRow
{
    private readonly Func<int, bool>? _step;
    private readonly Func<string>? _text;
    private readonly Func<float>? _fill;
    private readonly Func<float, bool>? _point;

    private MenuRow(MenuRowKind kind, string label, Func<int, bool>? step = null, Func<string>? text = null, Func<float>? fill = null, Func<float, bool>? point = null)
    {
        Kind = kind;
        Label = label;
        _step = step;
        _text = text;
        _fill = fill;
        _point = point;
        Refresh();
    }

    public MenuRowKind Kind { get; }

    public string Label { get; }

    /// <summary>The value as shown ("80%", "On", "1280 × 720"); empty for actions.</summary>
    public string Value { get; private set; } = "";

    /// <summary>How full a slider's bar is, 0..1.</summary>
    public float Fill { get; private set; }

    /// <summary>What choosing an action row asks of the host, or <see cref="MenuCommand.None"/>.</summary>
    public MenuCommand Command { get; private init; }

    /// <summary>The page an action row opens, or null.</summary>
    public MenuPage? Opens { get; private init; }

    /// <summary>An action row that runs inside the menu (reset the keys).</summary>
    public Action? Run { get; private init; }

    /// <summary>The action whose keys a binding row shows.</summary>
    public KeyAction Binding { get; private init; }

    /// <summary>A binding row's two keys as shown.</summary>
    public string FirstKey { get; private set; } = "";

    public string SecondKey { get; private set; } = "";

    /// <summary>Shows a binding row's keys (after a rebind or a reset).</summary>
    public void ShowKeys(KeyBindings keys)
    {
        FirstKey = KeyNames.Display(keys.Get(Binding, 0));
        SecondKey = KeyNames.Display(keys.Get(Binding, 1));
    }

    public static MenuRow Button(string label, MenuCommand command) => new(MenuRowKind.Action, label) { Command = command };

    public static MenuRow Page(string label, MenuPage page) => new(MenuRowKind.Action, label) { Opens = page };

    public static MenuRow Do(string label, Action run) => new(MenuRowKind.Action, label) { Run = run };

    public static MenuRow Toggle(string label, Func<bool> get, Action<bool> set) =>
        new(MenuRowKind.Toggle, label, _ => { set(!get()); return true; }, () => get() ? "On" : "Off");

    /// <summary>
    /// A choice among <paramref name="names"/>, stepped without wrapping; <paramref name="get"/> may
    /// give −1 for a value not in the list, which steps forward to the first. <paramref name="step"/>
    /// replaces the stepping where the list's order says more (sizes).
    /// </summary>
    public static MenuRow Choice(string label, string[] names, Func<int> get, Action<int> set, Func<string>? text = null, Func<int, bool>? step = null) => new(
        MenuRowKind.Choice,
        label,
        step ?? (dir =>
        {
            int now = get();
            int next = now < 0 ? (dir > 0 ? 0 : now) : Math.Clamp(now + dir, 0, names.Length - 1);
            if (next == now)
            {
                return false;
            }
            set(next);
            return true;
        }),
        text ?? (() => get() is int i && i >= 0 ? names[i] : "-"));

    /// <summary>A value from <paramref name="min"/> to <paramref name="max"/> in steps of <paramref name="step"/>, shown as a percentage of <paramref name="shownAs100"/>.</summary>
    public static MenuRow Slider(string label, float min, float max, float step, float shownAs100, Func<float> get, Action<float> set)
    {
        bool Set(float v)
        {
            float snapped = Math.Clamp(min + MathF.Round((v - min) / step) * step, min, max);
            if (MathF.Abs(snapped - get()) < step * 0.01f)
            {
                return false;
            }
            set(snapped);
            return true;
        }
        return new MenuRow(
            MenuRowKind.Slider,
            label,
            dir => Set(get() + dir * step),
            () => ((int)MathF.Round(get() / shownAs100 * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%",
            () => (get() - min) / (max - min),
            fraction => Set(min + Math.Clamp(fraction, 0f, 1f) * (max - min)));
    }

    public static MenuRow Keys(KeyAction action) => new(MenuRowKind.Binding, KeyNames.Display(action)) { Binding = action };

    /// <summary>Steps the value by <paramref name="direction"/> (−1 or 1); true when it changed.</summary>
    public bool Step(int direction)
    {
        if (_step is null || !_step(direction))
        {
            return false;
        }
        Refresh();
        return true;
    }

    /// <summary>Sets a slider from where along its bar it was pointed at (0..1); true when it changed.</summary>
    public bool PointAt(float fraction)
    {
        if (_point is null || !_point(fraction))
        {
            return false;
        }
        Refresh();
        return true;
    }

    /// <summary>Works the shown text out again (after the value changed elsewhere).</summary>
    public void Refresh()
    {
        Value = _text?.Invoke() ?? "";
        Fill = _fill?.Invoke() ?? 0f;
    }
}
