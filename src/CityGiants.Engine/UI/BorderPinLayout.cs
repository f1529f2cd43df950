using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.UI;

/// <summary>
/// Lays out pins that stand on the edge of a box (markers at the screen border): pins that would
/// overlap are spread apart along the edge, pins that fall on a rectangle to keep clear (a HUD
/// panel, the player's giant) slide along the edge out of it, and where a free stretch of edge is
/// too short for its pins they stack, overlapping evenly. The corners are kept free, so two pins
/// either side of one never overlap. Each pin moves as little as that allows and
/// the pins keep their order along the edge. Reuses its buffers: laying out allocates nothing once
/// it has held as many pins and rectangles as a frame brings.
/// </summary>
public sealed class BorderPinLayout
{
    private float _minX;
    private float _minY;
    private float _width;
    private float _height;
    private float _spacing;
    private float _perimeter;

    private float[] _wanted = new float[16];
    private float[] _placed = new float[16];
    private int[] _order = new int[16];
    private float[] _keys = new float[16];
    // Scratch for the clusters of a spread, one per pin at most.
    private int[] _clusterStart = new int[16];
    private float[] _clusterAt = new float[16];
    private int _pins;

    // Blocked stretches of edge as [start, end] along the edge, before and after merging.
    private float[] _blockStart = new float[16];
    private float[] _blockEnd = new float[16];
    private int _blocks;

    /// <summary>Pins added since <see cref="Begin"/>.</summary>
    public int Count => _pins;

    /// <summary>
    /// Starts a layout on the edge of <paramref name="box"/> (where the pins' centres stand), with
    /// pins <paramref name="spacing"/> apart centre to centre when the edge has room.
    /// </summary>
    public void Begin(Rect box, float spacing)
    {
        _minX = box.X;
        _minY = box.Y;
        _width = MathF.Max(box.Width, 0f);
        _height = MathF.Max(box.Height, 0f);
        _spacing = MathF.Max(spacing, 0f);
        _perimeter = 2f * (_width + _height);
        _pins = 0;
        _blocks = 0;
    }

    /// <summary>No pin overlaps <paramref name="area"/> (in the box's units) if the edge has room elsewhere.</summary>
    public void KeepClear(Rect area)
    {
        if (!(_perimeter > 0f) || !(area.Width >= 0f) || !(area.Height >= 0f))
        {
            return;
        }
        // A pin's centre must stay half a spacing outside the area.
        float half = _spacing * 0.5f;
        float x0 = area.X - half, x1 = area.XMax + half, y0 = area.Y - half, y1 = area.YMax + half;
        float maxX = _minX + _width, maxY = _minY + _height;
        float w = _width, h = _height;
        if (y0 <= _minY && _minY <= y1)
        {
            Block(Math.Max(x0, _minX) - _minX, Math.Min(x1, maxX) - _minX);
        }
        if (x0 <= maxX && maxX <= x1)
        {
            Block(w + Math.Max(y0, _minY) - _minY, w + Math.Min(y1, maxY) - _minY);
        }
        if (y0 <= maxY && maxY <= y1)
        {
            Block(w + h + maxX - Math.Min(x1, maxX), w + h + maxX - Math.Max(x0, _minX));
        }
        if (x0 <= _minX && _minX <= x1)
        {
            Block(2f * w + h + maxY - Math.Min(y1, maxY), 2f * w + h + maxY - Math.Max(y0, _minY));
        }
    }

    /// <summary>Adds a pin that would stand at <paramref name="at"/> (on or near the edge); returns its index.</summary>
    public int Add(Vector2 at)
    {
        if (_pins == _wanted.Length)
        {
            int size = _pins * 2;
            Array.Resize(ref _wanted, size);
            Array.Resize(ref _placed, size);
            Array.Resize(ref _order, size);
            Array.Resize(ref _keys, size);
            Array.Resize(ref _clusterStart, size);
            Array.Resize(ref _clusterAt, size);
        }
        _wanted[_pins] = ToEdge(at);
        return _pins++;
    }

    /// <summary>Where pin <paramref name="index"/> stands after <see cref="Solve"/>.</summary>
    public Vector2 Placed(int index) => ToPoint(_placed[index]);

    /// <summary>Works out every pin's place.</summary>
    public void Solve()
    {
        for (int i = 0; i < _pins; i++)
        {
            _placed[i] = _wanted[i];
        }
        if (_pins == 0 || !(_perimeter > 0f))
        {
            return;
        }
        BlockCorners();
        MergeBlocks();
        if (_blocks == 0)
        {
            // Cut the loop of the edge where the pins are farthest apart, so no two neighbours sit across the cut.
            SpreadAll(WidestGapCut(), _perimeter);
            return;
        }
        float blocked = 0f;
        for (int b = 0; b < _blocks; b++)
        {
            blocked += _blockEnd[b] - _blockStart[b];
        }
        if (blocked >= _perimeter)
        {
            // No free edge anywhere: the pins stay where they were wanted.
            return;
        }
        // The free stretches run from the end of one blocked stretch to the start of the next, the
        // last one round past the end of the edge to the first.
        for (int b = 0; b < _blocks; b++)
        {
            float from = _blockEnd[b];
            float to = b + 1 < _blocks ? _blockStart[b + 1] : _blockStart[0] + _perimeter;
            Spread(from, to, b, _blocks);
        }
    }

    private void Block(float start, float end)
    {
        if (!(end >= start))
        {
            return;
        }
        if (_blocks == _blockStart.Length)
        {
            Array.Resize(ref _blockStart, _blocks * 2);
            Array.Resize(ref _blockEnd, _blocks * 2);
        }
        _blockStart[_blocks] = start;
        _blockEnd[_blocks] = end;
        _blocks++;
    }

    // Two pins either side of a corner stand closer than their distance along the edge: keep the
    // corners free far enough that pins on its two sides are a full spacing apart.
    private void BlockCorners()
    {
        float w = _width, h = _height;
        float reach = _spacing * 0.70710677f;
        float along = MathF.Min(reach, w * 0.5f);
        float up = MathF.Min(reach, h * 0.5f);
        Block(0f, along);
        Block(w - along, w + up);
        Block(w + h - up, w + h + along);
        Block(2f * w + h - along, 2f * w + h + up);
        Block(_perimeter - up, _perimeter);
    }

    private void MergeBlocks()
    {
        if (_blocks == 0)
        {
            return;
        }
        new Span<float>(_blockStart, 0, _blocks).Sort(new Span<float>(_blockEnd, 0, _blocks));
        int kept = 0;
        for (int i = 1; i < _blocks; i++)
        {
            if (_blockStart[i] <= _blockEnd[kept])
            {
                _blockEnd[kept] = MathF.Max(_blockEnd[kept], _blockEnd[i]);
            }
            else
            {
                kept++;
                _blockStart[kept] = _blockStart[i];
                _blockEnd[kept] = _blockEnd[i];
            }
        }
        _blocks = kept + 1;
        // A stretch running past the end of the edge goes on at its start.
        if (_blocks > 1 && _blockEnd[_blocks - 1] >= _perimeter && _blockStart[0] <= _blockEnd[_blocks - 1] - _perimeter)
        {
            _blockStart[0] = _blockStart[_blocks - 1] - _perimeter;
            _blockEnd[0] = MathF.Max(_blockEnd[0], _blockEnd[_blocks - 1] - _perimeter);
            _blocks--;
        }
    }

    private float WidestGapCut()
    {
        int n = _pins;
        for (int i = 0; i < n; i++)
        {
            _keys[i] = _wanted[i];
        }
        Span<float> keys = new(_keys, 0, n);
        keys.Sort();
        float best = keys[0] + _perimeter - keys[n - 1];
        float cut = keys[n - 1] + best * 0.5f;
        for (int i = 1; i < n; i++)
        {
            float gap = keys[i] - keys[i - 1];
            if (gap > best)
            {
                best = gap;
                cut = keys[i - 1] + gap * 0.5f;
            }
        }
        return Wrap(cut);
    }

    private void SpreadAll(float cut, float length)
    {
        int n = 0;
        for (int i = 0; i < _pins; i++)
        {
            _order[n] = i;
            _keys[n] = Unwrapped(_wanted[i], cut);
            n++;
        }
        Solve1D(n, cut, cut + length);
    }

    // The pins of free stretch b, [from, to]: those wanted inside it, and those on a blocked
    // stretch at either of its ends that are nearer to this side of their block than to the other.
    private void Spread(float from, float to, int stretch, int blocks)
    {
        int n = 0;
        for (int i = 0; i < _pins; i++)
        {
            if (StretchOf(_wanted[i], blocks, out float key) != stretch)
            {
                continue;
            }
            _order[n] = i;
            // Pins moved to the same end of a block keep the order they were wanted in.
            float at = Unwrapped(key, from);
            float along = Wrap(_wanted[i] - key + _perimeter * 0.5f) - _perimeter * 0.5f;
            _keys[n] = at + along * 1e-5f;
            n++;
        }
        Solve1D(n, from, to);
    }

    // Free stretch b runs from the end of block b to the start of block b + 1 (the last round to the first).
    private int StretchOf(float s, int blocks, out float key)
    {
        for (int b = 0; b < blocks; b++)
        {
            float start = _blockStart[b];
            float end = _blockEnd[b];
            float at = Unwrapped(s, start);
            if (at <= end)
            {
                bool toStart = at - start < end - at;
                key = toStart ? start : end;
                return toStart ? (b + blocks - 1) % blocks : b;
            }
            float next = b + 1 < blocks ? _blockStart[b + 1] : _blockStart[0] + _perimeter;
            if (Unwrapped(s, end) <= next)
            {
                key = s;
                return b;
            }
        }
        key = s;
        return 0;
    }

    // Pins _order[0..n) wanted at _keys along [from, to]: sorted, then spread as clusters that sit
    // as near their pins' wishes as the spacing and the ends allow.
    private void Solve1D(int n, float from, float to)
    {
        if (n == 0)
        {
            return;
        }
        Span<float> keys = new(_keys, 0, n);
        Span<int> order = new(_order, 0, n);
        keys.Sort(order);
        float length = MathF.Max(to - from, 0f);
        float gap = n > 1 ? MathF.Min(_spacing, length / (n - 1)) : 0f;
        // Clusters as runs [start, start + count) of the sorted pins, each at one position.
        Span<int> clusterStart = new(_clusterStart, 0, n);
        Span<float> clusterAt = new(_clusterAt, 0, n);
        int clusters = 0;
        for (int i = 0; i < n; i++)
        {
            clusterStart[clusters] = i;
            clusterAt[clusters] = keys[i];
            clusters++;
            while (true)
            {
                int c = clusters - 1;
                int start = clusterStart[c];
                int count = i + 1 - start;
                clusterAt[c] = Fit(keys, start, count, gap, from, to);
                if (c == 0)
                {
                    break;
                }
                int before = clusterStart[c - 1];
                int beforeCount = start - before;
                if (clusterAt[c - 1] + beforeCount * gap <= clusterAt[c] + 1e-4f)
                {
                    break;
                }
                clusters--;
                clusterStart[c - 1] = before;
            }
        }
        for (int c = 0; c < clusters; c++)
        {
            int start = clusterStart[c];
            int end = c + 1 < clusters ? clusterStart[c + 1] : n;
            for (int i = start; i < end; i++)
            {
                _placed[order[i]] = Wrap(clusterAt[c] + (i - start) * gap);
            }
        }
    }

    // Where a run of pins spaced by gap starts: at the mean of their wishes, inside [from, to].
    private static float Fit(Span<float> keys, int start, int count, float gap, float from, float to)
    {
        float sum = 0f;
        for (int k = 0; k < count; k++)
        {
            sum += keys[start + k] - k * gap;
        }
        float at = sum / count;
        return Math.Clamp(at, from, MathF.Max(from, to - (count - 1) * gap));
    }

    private float Unwrapped(float s, float from)
    {
        while (s < from)
        {
            s += _perimeter;
        }
        while (s >= from + _perimeter)
        {
            s -= _perimeter;
        }
        return s;
    }

    private float Wrap(float s)
    {
        s %= _perimeter;
        return s < 0f ? s + _perimeter : s;
    }

    // Distance along the edge, counter-clockwise from the bottom-left corner.
    private float ToEdge(Vector2 p)
    {
        float maxX = _minX + _width, maxY = _minY + _height;
        float x = Math.Clamp(p.X, _minX, maxX);
        float y = Math.Clamp(p.Y, _minY, maxY);
        float bottom = y - _minY, right = maxX - x, top = maxY - y, left = x - _minX;
        float nearest = MathF.Min(MathF.Min(bottom, right), MathF.Min(top, left));
        if (nearest == bottom)
        {
            return x - _minX;
        }
        if (nearest == right)
        {
            return _width + y - _minY;
        }
        if (nearest == top)
        {
            return _width + _height + maxX - x;
        }
        return Wrap(2f * _width + _height + maxY - y);
    }

    private Vector2 ToPoint(float s)
    {
        float w = _width, h = _height;
        if (!(_perimeter > 0f))
        {
            return new Vector2(_minX, _minY);
        }
        s = Wrap(s);
        if (s <= w)
        {
            return new Vector2(_minX + s, _minY);
        }
        if (s <= w + h)
        {
            return new Vector2(_minX + w, _minY + s - w);
        }
        if (s <= 2f * w + h)
        {
            return new Vector2(_minX + w - (s - w - h), _minY + h);
        }
        return new Vector2(_minX, _minY + h - (s - 2f * w - h));
    }
}
