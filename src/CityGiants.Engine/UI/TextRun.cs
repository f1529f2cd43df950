namespace CityGiants.Engine.UI;

/// <summary>
/// One piece of a text label: characters (<see cref="Text"/>) or an inline icon
/// (<see cref="IconIndex"/>: 0 money, 1 experience; see <see cref="InlineIcons"/>).
/// </summary>
public readonly record struct TextRun(TextRunKind Kind, string Text, int IconIndex)
{
    public static TextRun Chars(string text) => new(TextRunKind.Text, text, -1);

    public static TextRun Icon(int index) => new(TextRunKind.Icon, string.Empty, index);
}
