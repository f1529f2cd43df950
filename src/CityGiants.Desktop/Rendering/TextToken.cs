namespace CityGiants.Desktop.Rendering;

/// <summary>
/// A word (with its trailing space, when the label wraps), a whole paragraph (when it does not), an
/// icon, or a paragraph break (no text, no icon). <see cref="Text"/> is where its words start in
/// the tokens' UTF-8, -1 for none.
/// </summary>
internal readonly record struct TextToken(int Text, int Icon, bool TrailingSpace);
