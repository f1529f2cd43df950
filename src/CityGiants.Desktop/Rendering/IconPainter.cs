namespace CityGiants.Desktop.Rendering;

/// <summary>
/// The game's icon, painted in code: a giant with raised fists in front of a small skyline, on a
/// rounded square of sky. Shapes are tested in a unit square (y down) at 4×4 samples a pixel, so
/// edges stay smooth at every size from a 16-pixel title bar to a 512-pixel dock tile.
/// </summary>
internal static class IconPainter
{
    private const int SAMPLES = 4;

    private readonly record struct Rgba(float R, float G, float B, float A);

    private static readonly Rgba SkyTop = new(0.27f, 0.62f, 0.93f, 1f);
    private static readonly Rgba SkyLow = new(0.67f, 0.87f, 0.98f, 1f);
    private static readonly Rgba Far = new(0.38f, 0.52f, 0.74f, 1f);
    private static readonly Rgba Near = new(0.2f, 0.29f, 0.48f, 1f);
    private static readonly Rgba Window = new(1f, 0.88f, 0.45f, 1f);
    private static readonly Rgba Ground = new(0.35f, 0.62f, 0.36f, 1f);
    private static readonly Rgba Skin = new(0.98f, 0.45f, 0.16f, 1f);
    private static readonly Rgba Shade = new(0.82f, 0.3f, 0.1f, 1f);
    private static readonly Rgba Eye = new(1f, 1f, 1f, 1f);
    private static readonly Rgba Pupil = new(0.1f, 0.1f, 0.16f, 1f);
    private static readonly Rgba Clear = new(0f, 0f, 0f, 0f);

    /// <summary>RGBA bytes, row by row from the top, <paramref name="size"/> pixels square.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < SAMPLES; sy++)
                {
                    for (int sx = 0; sx < SAMPLES; sx++)
                    {
                        float x = (px + (sx + 0.5f) / SAMPLES) / size;
                        float y = (py + (sy + 0.5f) / SAMPLES) / size;
                        Rgba c = At(x, y);
                        // Premultiplied, so the transparent corners do not darken the rim.
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }
                int i = (py * size + px) * 4;
                float n = SAMPLES * SAMPLES;
                pixels[i] = ToByte(a > 0f ? r / a : 0f);
                pixels[i + 1] = ToByte(a > 0f ? g / a : 0f);
                pixels[i + 2] = ToByte(a > 0f ? b / a : 0f);
                pixels[i + 3] = ToByte(a / n);
            }
        }
        return pixels;
    }

    // The colour at a point of the unit square, y down: back to front, the last shape hit wins.
    private static Rgba At(float x, float y)
    {
        if (!InRoundedBox(x, y, 0f, 0f, 1f, 1f, 0.2f))
        {
            return Clear;
        }
        Rgba c = Lerp(SkyTop, SkyLow, y);
        // Far towers, then near ones with lit windows, then the street.
        if (Box(x, y, 0.04f, 0.42f, 0.2f, 1f) || Box(x, y, 0.7f, 0.36f, 0.86f, 1f) || Box(x, y, 0.84f, 0.5f, 0.98f, 1f))
        {
            c = Far;
        }
        if (Box(x, y, 0f, 0.56f, 0.18f, 1f) || Box(x, y, 0.78f, 0.6f, 1f, 1f))
        {
            c = Near;
            float wx = x * 20f % 2f, wy = y * 20f % 2f;
            if (wx > 0.7f && wx < 1.5f && wy > 0.6f && wy < 1.4f && y < 0.84f)
            {
                c = Window;
            }
        }
        if (y > 0.86f)
        {
            c = Ground;
        }
        // The giant: legs, body, arms raised to punch, head with eyes.
        if (InRoundedBox(x, y, 0.36f, 0.7f, 0.47f, 0.9f, 0.04f) || InRoundedBox(x, y, 0.53f, 0.7f, 0.64f, 0.9f, 0.04f))
        {
            c = Shade;
        }
        if (InRoundedBox(x, y, 0.31f, 0.42f, 0.69f, 0.76f, 0.1f))
        {
            c = Skin;
        }
        if (InCapsule(x, y, 0.33f, 0.48f, 0.2f, 0.24f, 0.065f) || InCapsule(x, y, 0.67f, 0.48f, 0.8f, 0.24f, 0.065f))
        {
            c = Skin;
        }
        if (InCircle(x, y, 0.19f, 0.2f, 0.085f) || InCircle(x, y, 0.81f, 0.2f, 0.085f))
        {
            c = Shade;
        }
        if (InCircle(x, y, 0.5f, 0.3f, 0.15f))
        {
            c = Skin;
        }
        if (InCircle(x, y, 0.45f, 0.28f, 0.04f) || InCircle(x, y, 0.55f, 0.28f, 0.04f))
        {
            c = Eye;
        }
        if (InCircle(x, y, 0.455f, 0.29f, 0.018f) || InCircle(x, y, 0.545f, 0.29f, 0.018f))
        {
            c = Pupil;
        }
        return c;
    }

    private static bool Box(float x, float y, float x0, float y0, float x1, float y1) => x >= x0 && x <= x1 && y >= y0 && y <= y1;

    private static bool InCircle(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    private static bool InRoundedBox(float x, float y, float x0, float y0, float x1, float y1, float radius)
    {
        float qx = MathF.Max(MathF.Max(x0 + radius - x, x - (x1 - radius)), 0f);
        float qy = MathF.Max(MathF.Max(y0 + radius - y, y - (y1 - radius)), 0f);
        return Box(x, y, x0, y0, x1, y1) && qx * qx + qy * qy <= radius * radius;
    }

    private static bool InCapsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        return InCircle(x, y, ax + t * dx, ay + t * dy, r);
    }

    private static Rgba Lerp(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
