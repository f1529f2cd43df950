namespace CityGiants.Desktop.Menus;

/// <summary>How a menu row is shown and answers.</summary>
internal enum MenuRowKind
{
    /// <summary>A button: choosing it runs its command or opens its page.</summary>
    Action,

    /// <summary>On or off.</summary>
    Toggle,

    /// <summary>One of a few values, stepped left and right.</summary>
    Choice,

    /// <summary>A value along a bar, stepped left and right or set by pointing.</summary>
    Slider,

    /// <summary>An action's two keys; choosing a key waits for the key to put there.</summary>
    Binding,
}
