using System.Numerics;
using System.Text;
using CityGiants.Engine.UI;
using Raylib_cs;
using Rect = CityGiants.Engine.Maths.Rect;

namespace CityGiants.Desktop.Rendering;

internal sealed partial class UiRenderer
{
    /// <summary>
    /// Line pitch as a multiple of the pixel size; drawing and the auto-size height test both use
    /// it, so they must agree.
    /// </summary>
    private const float LINE_SPACING = 1.15f;

    /// <summary>Layouts made with the renderer for labels not drawn yet.</summary>
    public const int SPARE_LAYOUTS = 160;

    private readonly Dictionary<TextLabel, TextLayout> _layouts = new(SPARE_LAYOUTS * 2, ReferenceEqualityComparer.Instance);
    // A label first drawn mid-round (a giant's panel coming on screen, the results table) takes one
    // of these rather than making its own; a destroyed label's layout comes back here.
    private readonly Stack<TextLayout> _spareLayouts = MakeSpares();
    private int _layoutSweep;

    private void DrawLabel(TextLabel label, in Matrix3x2 toScreen, bool screen)
    {
        if (label.Runs.Count == 0)
        {
            return;
        }
        Rect rect = label.RectTransform.Rect;
        float scale = new Vector2(toScreen.M21, toScreen.M22).Length();
        float width = rect.Width * new Vector2(toScreen.M11, toScreen.M12).Length();
        float height = rect.Height * scale;
        TextLayout layout = LayoutFor(label, scale, width, height);
        Raylib_cs.Color color = Colors.ToRaylib(label.DrawColor.WithAlpha(label.DrawColor.A * _alpha));
        if (color.A == 0)
        {
            return;
        }
        Font font = _fonts.Get(layout.PixelSize, label.Bold);
        float lineHeight = layout.PixelSize * LINE_SPACING;
        float blockHeight = layout.LineCount * lineHeight;
        // Top-left of the text block in the element's own frame, in screen pixels from its rectangle's corner.
        float top = label.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => height - blockHeight,
            _ => (height - blockHeight) / 2f,
        };
        Vector2 origin = ToRaylib(new Vector2(rect.XMin, rect.YMax), toScreen);
        bool shadow = screen && (color.R + color.G + color.B) > 500;
        for (int l = 0; l < layout.LineCount; l++)
        {
            TextLine line = layout.Line(l);
            float left = label.Alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => width - line.Width,
                _ => (width - line.Width) / 2f,
            };
            float y = origin.Y + top + l * lineHeight + (lineHeight - layout.PixelSize) / 2f;
            float x = origin.X + left;
            List<TextPiece> pieces = line.Pieces;
            for (int p = 0; p < pieces.Count; p++)
            {
                TextPiece piece = pieces[p];
                var at = new Vector2(x + piece.X, y);
                if (piece.Icon >= 0)
                {
                    DrawIcon(piece.Icon, at + new Vector2(layout.PixelSize / 2f, layout.PixelSize / 2f), layout.PixelSize * 0.46f, color.A / 255f);
                    continue;
                }
                ReadOnlySpan<byte> utf8 = layout.Tokens.Utf8(piece.Text);
                if (shadow)
                {
                    DrawUtf8(font, utf8, at + new Vector2(0f, MathF.Max(1f, layout.PixelSize * 0.06f)), layout.PixelSize, new Raylib_cs.Color(0, 0, 0, color.A / 3));
                }
                DrawUtf8(font, utf8, at, layout.PixelSize, color);
            }
        }
        if (++_layoutSweep > 600)
        {
            _layoutSweep = 0;
            ForgetDestroyedLabels();
        }
    }

    // Text is kept as null-terminated UTF-8 from layout time, so drawing it each frame allocates nothing.
    private static unsafe void DrawUtf8(Font font, ReadOnlySpan<byte> utf8, Vector2 at, float size, Raylib_cs.Color color)
    {
        fixed (byte* text = utf8)
        {
            Raylib.DrawTextEx(font, (sbyte*)text, at, size, 0f, color);
        }
    }

    private static byte[] ToUtf8(string text)
    {
        // The extra byte stays zero from allocation and is the terminator Raylib reads up to:
        // "abc" takes four bytes.
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    /// <summary>
    /// A shape other than these two draws nothing, though Build has still reserved its width.
    /// </summary>
    private void DrawIcon(int index, Vector2 center, float radius, float alpha)
    {
        switch (InlineIcons.ShapeOf(index))
        {
            case SpriteShape.Money:
                UiShapes.Coin(center, radius, alpha, _fonts.Get(radius * 2f, true));
                break;
            case SpriteShape.Experience:
                UiShapes.Star(center, radius, alpha);
                break;
        }
    }

    private TextLayout LayoutFor(TextLabel label, float scale, float width, float height)
    {
        float size = label.FontSize * scale;
        if (!_layouts.TryGetValue(label, out TextLayout? layout))
        {
            layout = _spareLayouts.TryPop(out TextLayout? spare) ? spare : new TextLayout();
            _layouts[label] = layout;
        }
        else if (layout.Matches(label, size, width, height))
        {
            return layout;
        }
        layout.Tokenize(label);
        Build(layout, label, size, width);
        if (label.AutoSize)
        {
            float max = label.FontSizeMax * scale;
            float min = label.FontSizeMin * scale;
            float fitted = Math.Clamp(size, min, max);
            Build(layout, label, fitted, width);
            while (fitted > min && (layout.MaxWidth > width || layout.LineCount * fitted * LINE_SPACING > height))
            {
                fitted = MathF.Max(min, fitted * 0.9f);
                Build(layout, label, fitted, width);
            }
        }
        layout.Key(label, size, width, height);
        return layout;
    }

    // Lays the label's words out at a pixel size into the layout's own lines, which are kept from
    // build to build: a panel over a giant changes size as it walks, and that makes nothing.
    private void Build(TextLayout layout, TextLabel label, float size, float width)
    {
        Font font = _fonts.Get(size, label.Bold);
        layout.Begin(MathF.Max(6f, MathF.Round(size)));
        float pixels = layout.PixelSize;
        TextLine line = layout.NextLine();
        float space = Measure(font, SpaceUtf8, pixels);
        TextTokens tokens = layout.Tokens;
        for (int i = 0; i < tokens.Count; i++)
        {
            TextToken token = tokens[i];
            if (token.Icon >= 0)
            {
                line.Add(new TextPiece(-1, token.Icon, line.Width), pixels);
                continue;
            }
            if (token.Text < 0)
            {
                line = layout.NextLine();
                continue;
            }
            float tokenWidth = Measure(font, layout.Tokens.Utf8(token.Text), pixels);
            if (label.WordWrap)
            {
                float visible = token.TrailingSpace ? tokenWidth - space : tokenWidth;
                if (line.Width > 0f && line.Width + visible > width)
                {
                    line = layout.NextLine();
                }
            }
            line.Add(new TextPiece(token.Text, -1, line.Width), tokenWidth);
        }
    }

    private static unsafe float Measure(Font font, ReadOnlySpan<byte> utf8, float size)
    {
        fixed (byte* text = utf8)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)text, size, 0f).X;
        }
    }

    private void ForgetDestroyedLabels()
    {
        foreach (TextLabel label in _layouts.Keys)
        {
            if (label.IsDestroyed)
            {
                _goneLabels.Add(label);
            }
        }
        foreach (TextLabel label in _goneLabels)
        {
            if (_layouts.Remove(label, out TextLayout? layout))
            {
                layout.Forget();
                _spareLayouts.Push(layout);
            }
        }
        _goneLabels.Clear();
    }

    // Kept from sweep to sweep, so a sweep that finds destroyed labels makes no list.
    private readonly List<TextLabel> _goneLabels = [];

    private static Stack<TextLayout> MakeSpares()
    {
        var spares = new Stack<TextLayout>(SPARE_LAYOUTS * 2);
        for (int i = 0; i < SPARE_LAYOUTS; i++)
        {
            spares.Push(new TextLayout());
        }
        return spares;
    }

    private static readonly byte[] SpaceUtf8 = ToUtf8(" ");

    // Text is where the piece's words start in its layout's UTF-8 (-1 for an icon).
    private readonly record struct TextPiece(int Text, int Icon, float X);

    private sealed class TextLine
    {
        // Room for a short line's words from the start.
        public List<TextPiece> Pieces { get; } = new(8);

        public float Width { get; private set; }

        public void Clear()
        {
            Pieces.Clear();
            Width = 0f;
        }

        /// <summary>
        /// Callers pass the current Width as the piece's X, which works because the piece is built
        /// before Width grows here.
        /// </summary>
        public void Add(TextPiece piece, float width)
        {
            Pieces.Add(piece);
            Width += width;
        }
    }

    /// <summary>
    /// One label's text cut into tokens (again only when its text changes) and laid out into lines
    /// (again only when its size, or for a wrapping or fitted label its box, changes). The tokens
    /// and the lines are kept and refilled, so laying out again makes nothing once they have grown.
    /// </summary>
    private sealed class TextLayout
    {
        // Two lines from the start: most labels are one or two.
        private readonly List<TextLine> _lines = [new(), new()];
        private string? _tokenized;
        private bool _tokenizedWrap;
        private string? _text;
        private float _size;
        private float _width;
        private float _height;

        public float PixelSize { get; private set; }

        public TextTokens Tokens { get; } = new();

        public int LineCount { get; private set; }

        public TextLine Line(int index) => _lines[index];

        public float MaxWidth
        {
            get
            {
                float max = 0f;
                for (int i = 0; i < LineCount; i++)
                {
                    max = MathF.Max(max, _lines[i].Width);
                }
                return max;
            }
        }

        public void Tokenize(TextLabel label)
        {
            if (ReferenceEquals(_tokenized, label.Text) && _tokenizedWrap == label.WordWrap && _tokenized is not null)
            {
                return;
            }
            _tokenized = label.Text;
            _tokenizedWrap = label.WordWrap;
            Tokens.Cut(label.Runs, label.WordWrap);
        }

        public void Begin(float pixelSize)
        {
            PixelSize = pixelSize;
            LineCount = 0;
        }

        public TextLine NextLine()
        {
            if (LineCount == _lines.Count)
            {
                _lines.Add(new TextLine());
            }
            TextLine line = _lines[LineCount++];
            line.Clear();
            return line;
        }

        /// <summary>Forgets the label it was laid out for (it goes back among the spares).</summary>
        public void Forget()
        {
            _tokenized = null;
            _text = null;
            LineCount = 0;
        }

        public void Key(TextLabel label, float size, float width, float height)
        {
            _text = label.Text;
            _size = size;
            _width = width;
            _height = height;
        }

        // A plain label's layout depends on its text and its whole-pixel size alone (the box only
        // places it); a wrapping one also on its width, a fitted one on its whole box.
        public bool Matches(TextLabel label, float size, float width, float height)
        {
            if (!ReferenceEquals(_text, label.Text))
            {
                return false;
            }
            if (label.AutoSize)
            {
                return _size == size && _width == width && _height == height;
            }
            return MathF.Round(_size) == MathF.Round(size) && (!label.WordWrap || _width == width);
        }
    }
}
