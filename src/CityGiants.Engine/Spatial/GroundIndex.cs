using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Spatial;

/// <summary>
/// A table of places on the ground that do not move (each row a position, a box and flags), with
/// the lookups a city asks of it often: the nearest row, the first row whose box holds a point, and
/// the rows within a radius. Each gives exactly what a scan of the rows in order gives — of equally
/// near rows the first — but walks only the cells of a ground grid near the point. A query counts
/// only rows whose flags hold every bit of its mask. Rows keep the order they were added in; the
/// grids are made again on the first lookup after a row came or left (load-time work).
/// </summary>
public sealed class GroundIndex
{
    private readonly float _slack;
    private readonly GroundGrid _places;
    private readonly GroundGrid _boxes;
    private Vector3[] _positions = new Vector3[16];
    private Vector3[] _mins = new Vector3[16];
    private Vector3[] _maxs = new Vector3[16];
    private Bounds[] _bounds = new Bounds[16];
    private int[] _flags = new int[16];
    private int[] _found = new int[16];
    private int _layoutVersion;
    private int _placesVersion = -1;
    private int _boxesVersion = -1;
    // Moves with every change of a row: one coming, leaving, or having its flags set.
    private int _rowsVersion;

    /// <param name="cell">Side of a grid cell: about the spacing of the places, or of the radius asked.</param>
    /// <param name="slack">Room for the rounding of a distance, far above it over the area covered.</param>
    public GroundIndex(float cell, float slack)
    {
        _slack = slack;
        _places = new GroundGrid(cell);
        _boxes = new GroundGrid(cell);
    }

    /// <summary>Rows now.</summary>
    public int Count { get; private set; }

    /// <summary>Appends a row at <paramref name="position"/>, whose box is the point itself; returns its row.</summary>
    public int Add(Vector3 position, int flags = 0) => Add(position, new Bounds(position, Vector3.Zero), flags);

    /// <summary>Appends a row; returns its row.</summary>
    public int Add(Vector3 position, Bounds box, int flags)
    {
        if (Count == _positions.Length)
        {
            int size = Count * 2;
            Array.Resize(ref _positions, size);
            Array.Resize(ref _mins, size);
            Array.Resize(ref _maxs, size);
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _flags, size);
            Array.Resize(ref _found, size);
        }
        int row = Count++;
        _positions[row] = position;
        _mins[row] = box.Min;
        _maxs[row] = box.Max;
        _bounds[row] = box;
        _flags[row] = flags;
        _layoutVersion++;
        _rowsVersion++;
        return row;
    }

    /// <summary>Takes a row out; the rows after it move up one.</summary>
    public void RemoveAt(int row)
    {
        if ((uint)row >= (uint)Count)
        {
            throw new ArgumentOutOfRangeException(nameof(row), row, "No such row.");
        }
        int after = Count - row - 1;
        Array.Copy(_positions, row + 1, _positions, row, after);
        Array.Copy(_mins, row + 1, _mins, row, after);
        Array.Copy(_maxs, row + 1, _maxs, row, after);
        Array.Copy(_bounds, row + 1, _bounds, row, after);
        Array.Copy(_flags, row + 1, _flags, row, after);
        Count--;
        _layoutVersion++;
        _rowsVersion++;
    }

    /// <summary>Takes every row out, keeping the room it had.</summary>
    public void Clear()
    {
        Count = 0;
        _layoutVersion++;
        _rowsVersion++;
    }

    /// <summary>Sets a row's flags (any remembered answer is then looked up again).</summary>
    public void SetFlags(int row, int flags)
    {
        _flags[row] = flags;
        _rowsVersion++;
    }

    public int FlagsOf(int row) => _flags[row];

    public Vector3 PositionOf(int row) => _positions[row];

    /// <summary>Makes the grids now, so the first lookup in play does no load-time work.</summary>
    public void Prepare()
    {
        EnsurePlaces();
        EnsureBoxes();
    }

    /// <summary>The nearest counted row; of equally near ones, the first; -1 when none counts.</summary>
    public int Nearest(Vector3 point, int mask = 0) => Nearest(point, mask, out _);

    /// <summary>
    /// The same lookup for a caller that asks again and again from nearby points: while no row
    /// changed and <paramref name="point"/> stays within the reach of the remembered point, the
    /// remembered answer is the answer (no other row can have come nearer); otherwise it looks
    /// again and remembers that.
    /// </summary>
    public int Nearest(Vector3 point, int mask, ref NearestMemo memo)
    {
        if (memo.Valid && memo.Version == _rowsVersion && memo.Mask == mask && Vector3.Distance(point, memo.At) <= memo.Reach)
        {
            return memo.Answer;
        }
        int nearest = Nearest(point, mask, out float reach);
        memo.Valid = nearest >= 0 && reach > 0f;
        memo.At = point;
        memo.Reach = reach;
        memo.Version = _rowsVersion;
        memo.Mask = mask;
        memo.Answer = nearest;
        return nearest;
    }

    /// <summary>The first counted row, in row order, whose box holds <paramref name="point"/>; -1 when none.</summary>
    public int Containing(Vector3 point, int mask = 0)
    {
        EnsureBoxes();
        if (Count == 0)
        {
            return -1;
        }
        // Every row whose box holds the point is listed in the point's cell, in row order.
        (int x, int z) = _boxes.CellOf(point);
        foreach (int i in _boxes.Rows(x, z))
        {
            if ((_flags[i] & mask) == mask && _bounds[i].Contains(point))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// The counted rows with <paramref name="minRadius"/> ≤ distance ≤ <paramref name="radius"/>, in
    /// row order (valid until the next lookup of this kind).
    /// </summary>
    public ReadOnlySpan<int> WithinRadius(Vector3 point, float radius, float minRadius, int mask = 0)
    {
        EnsurePlaces();
        GroundGrid grid = _places;
        // Every cell a row in range can sit in (the box of the radius, with slack); any wider box only costs time.
        int x0 = Math.Clamp(grid.Column(point.X - radius - _slack), 0, grid.Width - 1);
        int x1 = Math.Clamp(grid.Column(point.X + radius + _slack), 0, grid.Width - 1);
        int z0 = Math.Clamp(grid.Row(point.Z - radius - _slack), 0, grid.Depth - 1);
        int z1 = Math.Clamp(grid.Row(point.Z + radius + _slack), 0, grid.Depth - 1);
        int found = 0;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                foreach (int i in grid.Rows(x, z))
                {
                    float d = Vector3.Distance(point, _positions[i]);
                    if (minRadius <= d && d <= radius && (_flags[i] & mask) == mask)
                    {
                        _found[found++] = i;
                    }
                }
            }
        }
        // Cells come out of row order: the rows are put back in it.
        Array.Sort(_found, 0, found);
        return _found.AsSpan(0, found);
    }

    // The lookup, and how far the point may move with the answer surely kept: half the gap between
    // the nearest distance and a lower bound on every other row's (the runner-up seen, or the ring
    // the walk stopped at), less the slack; moving by e takes the answer at most e farther and
    // brings every other row at most e nearer. No room (a tie, nothing found): a negative reach.
    private int Nearest(Vector3 point, int mask, out float reach)
    {
        reach = -1f;
        EnsurePlaces();
        if (Count == 0)
        {
            return -1;
        }
        GroundGrid grid = _places;
        int cx = grid.Column(point.X);
        int cz = grid.Row(point.Z);
        int lastRing = grid.LastRing(cx, cz);
        int best = -1;
        float bestDistance = float.MaxValue;
        float second = float.MaxValue;
        // Every row not visited lies at least this far away.
        float beyond = float.MaxValue;
        for (int r = 0; r <= lastRing; r++)
        {
            if (best >= 0)
            {
                float bound = grid.RingBound(point, cx, cz, r);
                if (bound > bestDistance + _slack)
                {
                    beyond = bound;
                    break;
                }
            }
            if (r == 0)
            {
                Visit(grid.Rows(cx, cz), point, mask, ref best, ref bestDistance, ref second);
                continue;
            }
            for (int x = cx - r; x <= cx + r; x++)
            {
                Visit(grid.Rows(x, cz - r), point, mask, ref best, ref bestDistance, ref second);
                Visit(grid.Rows(x, cz + r), point, mask, ref best, ref bestDistance, ref second);
            }
            for (int z = cz - r + 1; z <= cz + r - 1; z++)
            {
                Visit(grid.Rows(cx - r, z), point, mask, ref best, ref bestDistance, ref second);
                Visit(grid.Rows(cx + r, z), point, mask, ref best, ref bestDistance, ref second);
            }
        }
        if (best < 0)
        {
            return -1;
        }
        reach = (MathF.Min(second, beyond) - bestDistance) * 0.5f - _slack;
        return best;
    }

    private void Visit(ReadOnlySpan<int> rows, Vector3 point, int mask, ref int best, ref float bestDistance, ref float second)
    {
        foreach (int i in rows)
        {
            if ((_flags[i] & mask) != mask)
            {
                continue;
            }
            // The distance exactly as a scan takes it; rows come out of order here, so a tie goes to the lower row.
            float d = Vector3.Distance(point, _positions[i]);
            if (d < bestDistance || (d == bestDistance && i < best))
            {
                second = bestDistance;
                bestDistance = d;
                best = i;
            }
            else if (d < second)
            {
                second = d;
            }
        }
    }

    private void EnsurePlaces()
    {
        if (_placesVersion != _layoutVersion)
        {
            _placesVersion = _layoutVersion;
            ReadOnlySpan<Vector3> positions = _positions.AsSpan(0, Count);
            _places.Build(positions, positions);
        }
    }

    private void EnsureBoxes()
    {
        if (_boxesVersion != _layoutVersion)
        {
            _boxesVersion = _layoutVersion;
            _boxes.Build(_mins.AsSpan(0, Count), _maxs.AsSpan(0, Count));
        }
    }
}
