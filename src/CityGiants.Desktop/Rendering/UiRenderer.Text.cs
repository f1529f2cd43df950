using System.Numerics;
using System.Text;
using CityGiants.Engine.UI;
using Raylib_cs;
using Rect = CityGiants.Engine.Maths.Rect;

namespace CityGiants.Desktop.Rendering;

internal sealed partial class UiRenderer
{
    private const float LINE_SPACING = 1.15f;

    private readonly Dictionary<TextLabel, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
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
        float blockHeight = layout.Lines.Count * lineHeight;
        // Top-left of the text block in the element's own frame, in screen pixels from its rectangle's corner.
        float top = label.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => height - blockHeight,
            _ => (height - blockHeight) / 2f,
        };
        Vector2 origin = ToRaylib(new Vector2(rect.XMin, rect.YMax), toScreen);
        bool shadow = screen && (color.R + color.G + color.B) > 500;
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            TextLine line = layout.Lines[l];
            float left = label.Alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => width - line.Width,
                _ => (width - line.Width) / 2f,
            };
            float y = origin.Y + top + l * lineHeight + (lineHeight - layout.PixelSize) / 2f;
            float x = origin.X + left;
            foreach (TextPiece piece in line.Pieces)
            {
                var at = new Vector2(x + piece.X, y);
                if (piece.Icon >= 0)
                {
                    DrawIcon(piece.Icon, at + new Vector2(layout.PixelSize / 2f, layout.PixelSize / 2f), layout.PixelSize * 0.46f, color.A / 255f);
                    continue;
                }
                if (shadow)
                {
                    DrawUtf8(font, piece.Utf8!, at + new Vector2(0f, MathF.Max(1f, layout.PixelSize * 0.06f)), layout.PixelSize, new Raylib_cs.Color(0, 0, 0, color.A / 3));
                }
                DrawUtf8(font, piece.Utf8!, at, layout.PixelSize, color);
            }
        }
        if (++_layoutSweep > 600)
        {
            _layoutSweep = 0;
            ForgetDestroyedLabels();
        }
    }

    // Text is kept as null-terminated UTF-8 from layout time, so drawing it each frame allocates nothing.
    private static unsafe void DrawUtf8(Font font, byte[] utf8, Vector2 at, float size, Raylib_cs.Color color)
    {
        fixed (byte* text = utf8)
        {
            Raylib.DrawTextEx(font, (sbyte*)text, at, size, 0f, color);
        }
    }

    private static byte[] ToUtf8(string text)
    {
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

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
        if (_layouts.TryGetValue(label, out TextLayout? cached) && cached.Matches(label, size, width, height))
        {
            return cached;
        }
        TextLayout layout = Build(label, size, width);
        if (label.AutoSize)
        {
            float max = label.FontSizeMax * scale;
            float min = label.FontSizeMin * scale;
            size = Math.Clamp(size, min, max);
            layout = Build(label, size, width);
            while (size > min && (layout.MaxWidth > width || layout.Lines.Count * size * LINE_SPACING > height))
            {
                size = MathF.Max(min, size * 0.9f);
                layout = Build(label, size, width);
            }
        }
        layout.Key(label, label.FontSize * scale, width, height);
        _layouts[label] = layout;
        return layout;
    }

    private TextLayout Build(TextLabel label, float size, float width)
    {
        Font font = _fonts.Get(size, label.Bold);
        var layout = new TextLayout(MathF.Max(6f, MathF.Round(size)));
        var line = new TextLine();
        float space = Raylib.MeasureTextEx(font, " ", layout.PixelSize, 0f).X;
        foreach (TextRun run in label.Runs)
        {
            if (run.Kind == TextRunKind.Icon)
            {
                line.Add(new TextPiece(null, null, run.IconIndex, line.Width), layout.PixelSize);
                continue;
            }
            string[] paragraphs = run.Text.Split('\n');
            for (int p = 0; p < paragraphs.Length; p++)
            {
                if (p > 0)
                {
                    layout.Lines.Add(line);
                    line = new TextLine();
                }
                string text = paragraphs[p];
                if (!label.WordWrap)
                {
                    line.Add(new TextPiece(text, ToUtf8(text), -1, line.Width), Raylib.MeasureTextEx(font, text, layout.PixelSize, 0f).X);
                    continue;
                }
                string[] words = text.Split(' ');
                for (int w = 0; w < words.Length; w++)
                {
                    string word = w < words.Length - 1 ? words[w] + " " : words[w];
                    float wordWidth = Raylib.MeasureTextEx(font, word, layout.PixelSize, 0f).X;
                    float visible = word.EndsWith(' ') ? wordWidth - space : wordWidth;
                    if (line.Width > 0f && line.Width + visible > width)
                    {
                        layout.Lines.Add(line);
                        line = new TextLine();
                    }
                    line.Add(new TextPiece(word, ToUtf8(word), -1, line.Width), wordWidth);
                }
            }
        }
        layout.Lines.Add(line);
        return layout;
    }

    private void ForgetDestroyedLabels()
    {
        List<TextLabel>? gone = null;
        foreach (TextLabel label in _layouts.Keys)
        {
            if (label.IsDestroyed)
            {
                (gone ??= []).Add(label);
            }
        }
        if (gone is not null)
        {
            foreach (TextLabel label in gone)
            {
                _layouts.Remove(label);
            }
        }
    }

    private readonly record struct TextPiece(string? Text, byte[]? Utf8, int Icon, float X);

    private sealed class TextLine
    {
        public List<TextPiece> Pieces { get; } = [];

        public float Width { get; private set; }

        public void Add(TextPiece piece, float width)
        {
            Pieces.Add(piece);
            Width += width;
        }
    }

    private sealed class TextLayout(float pixelSize)
    {
        private string? _text;
        private float _size;
        private float _width;
        private float _height;

        public float PixelSize { get; } = pixelSize;

        public List<TextLine> Lines { get; } = [];

        public float MaxWidth
        {
            get
            {
                float max = 0f;
                foreach (TextLine line in Lines)
                {
                    max = MathF.Max(max, line.Width);
                }
                return max;
            }
        }

        public void Key(TextLabel label, float size, float width, float height)
        {
            _text = label.Text;
            _size = size;
            _width = width;
            _height = height;
        }

        public bool Matches(TextLabel label, float size, float width, float height) =>
            ReferenceEquals(_text, label.Text) && _size == size && _width == width && _height == height;
    }
}
