using System.Text;

namespace CityGiants.Engine.UI;

/// <summary>
/// A line (or lines) of text in its element's rectangle. <c>&lt;sprite=N&gt;</c> tags in
/// <see cref="Text"/> become inline icons (0 money, 1 experience); the parsed <see cref="Runs"/>
/// are what the renderer draws, worked out only when the text changes.
/// </summary>
public sealed class TextLabel : Graphic
{
    // Room for a number and its icon from the start, so a label made empty (a pooled counter)
    // takes its first text mid-round without growing the list.
    private readonly List<TextRun> _runs = new(4);
    private string _text = string.Empty;
    private string _plainText = string.Empty;
    private float _fontSize = 32f;

    /// <summary>The text as written, tags included.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(value, _text, StringComparison.Ordinal))
            {
                return;
            }
            _text = value;
            SpriteTagParser.Parse(value, _runs);
            _plainText = JoinChars(_runs);
        }
    }

    /// <summary>The pieces to draw, in order.</summary>
    public IReadOnlyList<TextRun> Runs => _runs;

    /// <summary>The text without its icons.</summary>
    public string PlainText => _plainText;

    /// <summary>Font size in canvas units (the height of a line), at least 1.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) ? MathF.Max(1f, value) : _fontSize;
    }

    /// <summary>The font size in screen pixels (canvas units times the element's screen scale).</summary>
    public float ScreenFontSize => _fontSize * RectTransform.ScreenScale.Y;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    /// <summary>Long lines break at spaces to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; }

    /// <summary>
    /// A hint to the renderer: shrink (or grow) the font between <see cref="FontSizeMin"/> and
    /// <see cref="FontSizeMax"/> so that the text fits its rectangle.
    /// </summary>
    public bool AutoSize { get; set; }

    public float FontSizeMin { get; set; } = 12f;

    public float FontSizeMax { get; set; } = 72f;

    // A number and its icon hold one piece of text: that piece is the plain text, no copy made.
    private static string JoinChars(List<TextRun> runs)
    {
        string? only = null;
        int pieces = 0;
        foreach (TextRun run in runs)
        {
            if (run.Kind == TextRunKind.Text)
            {
                only = run.Text;
                pieces++;
            }
        }
        if (pieces <= 1)
        {
            return only ?? string.Empty;
        }
        var sb = new StringBuilder();
        foreach (TextRun run in runs)
        {
            if (run.Kind == TextRunKind.Text)
            {
                sb.Append(run.Text);
            }
        }
        return sb.ToString();
    }
}
