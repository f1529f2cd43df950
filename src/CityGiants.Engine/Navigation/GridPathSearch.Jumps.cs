using System.Numerics;

namespace CityGiants.Engine.Navigation;

// Straight runs of the jump-point search, 64 cells at a time: every row and every column of the
// grid is also kept as bits (1 = walkable), so a run finds the first wall, forced turn or goal on
// its way with a few word operations per 64 cells instead of a test per cell.
internal sealed partial class GridPathSearch
{
    private readonly int _rowWords;
    private readonly int _columnWords;
    // Row z is words [z·_rowWords, (z+1)·_rowWords), bit x; column x likewise with bit z. Bits past the end stay 0.
    private readonly ulong[] _rows;
    private readonly ulong[] _columns;

    /// <summary>The grid's cell (x, z) became walkable or was carved.</summary>
    public void SetWalkableBit(int x, int z, bool walkable)
    {
        ulong rowBit = 1UL << (x & 63);
        ulong columnBit = 1UL << (z & 63);
        ref ulong row = ref _rows[z * _rowWords + (x >> 6)];
        ref ulong column = ref _columns[x * _columnWords + (z >> 6)];
        if (walkable)
        {
            row |= rowBit;
            column |= columnBit;
        }
        else
        {
            row &= ~rowBit;
            column &= ~columnBit;
        }
    }

    private static void FillLines(ulong[] bits, int lines, int words, int length)
    {
        for (int line = 0; line < lines; line++)
        {
            for (int k = 0; k < words; k++)
            {
                int left = length - k * 64;
                bits[line * words + k] = left >= 64 ? ulong.MaxValue : (1UL << left) - 1;
            }
        }
    }

    // Runs from (x, z) in direction (dx, dz) until a cell where the way may turn (a jump point), the goal, or a wall.
    internal int Jump(int x, int z, int dx, int dz, int goal) => Jump(x, z, dx, dz, goal % _width, goal / _width);

    private int Jump(int x, int z, int dx, int dz, int gx, int gz)
    {
        if (dz == 0)
        {
            return JumpAlongRow(x, z, dx, gx, gz);
        }
        if (dx == 0)
        {
            return JumpAlongColumn(x, z, dz, gx, gz);
        }
        while (true)
        {
            if (!IsWalkable(x, z))
            {
                return -1;
            }
            if (x == gx && z == gz)
            {
                return z * _width + x;
            }
            if (JumpAlongRow(x + dx, z, dx, gx, gz) >= 0 || JumpAlongColumn(x, z + dz, dz, gx, gz) >= 0)
            {
                return z * _width + x;
            }
            if (!IsWalkable(x + dx, z) || !IsWalkable(x, z + dz))
            {
                return -1;
            }
            x += dx;
            z += dz;
        }
    }

    private int JumpAlongRow(int x, int z, int dx, int gx, int gz)
    {
        if ((uint)z >= (uint)_depth)
        {
            return -1;
        }
        int at = Run(_rows, _rowWords, _depth, _width, z, x, dx, z == gz ? gx : -1);
        return at < 0 ? -1 : z * _width + at;
    }

    private int JumpAlongColumn(int x, int z, int dz, int gx, int gz)
    {
        if ((uint)x >= (uint)_width)
        {
            return -1;
        }
        int at = Run(_columns, _columnWords, _width, _depth, x, z, dz, x == gx ? gz : -1);
        return at < 0 ? -1 : at * _width + x;
    }

    // Along one line from pos in direction dir (±1): the first position that is carved (then −1), the
    // goal, or a forced turn — free on a neighbouring line where the cell behind it there is not.
    private static int Run(ulong[] bits, int words, int lines, int length, int line, int pos, int dir, int goal)
    {
        if ((uint)pos >= (uint)length)
        {
            return -1;
        }
        int here = line * words;
        int before = line > 0 ? here - words : -1;
        int after = line < lines - 1 ? here + words : -1;
        int k = pos >> 6;
        int goalWord = goal >= 0 ? goal >> 6 : -1;
        ulong goalBit = goal >= 0 ? 1UL << (goal & 63) : 0UL;
        if (dir > 0)
        {
            ulong mask = ulong.MaxValue << (pos & 63);
            ulong carryBefore = k > 0 && before >= 0 ? bits[before + k - 1] >> 63 : 0UL;
            ulong carryAfter = k > 0 && after >= 0 ? bits[after + k - 1] >> 63 : 0UL;
            for (; k < words; k++)
            {
                ulong open = bits[here + k];
                ulong a = before >= 0 ? bits[before + k] : 0UL;
                ulong b = after >= 0 ? bits[after + k] : 0UL;
                ulong forced = (a & ~((a << 1) | carryBefore)) | (b & ~((b << 1) | carryAfter));
                carryBefore = a >> 63;
                carryAfter = b >> 63;
                ulong stop = (~open | forced | (k == goalWord ? goalBit : 0UL)) & mask;
                mask = ulong.MaxValue;
                if (stop != 0UL)
                {
                    int bit = BitOperations.TrailingZeroCount(stop);
                    return ((open >> bit) & 1UL) != 0UL ? (k << 6) + bit : -1;
                }
            }
            return -1;
        }
        {
            int bitAt = pos & 63;
            ulong mask = bitAt == 63 ? ulong.MaxValue : (1UL << (bitAt + 1)) - 1;
            ulong carryBefore = k < words - 1 && before >= 0 ? bits[before + k + 1] << 63 : 0UL;
            ulong carryAfter = k < words - 1 && after >= 0 ? bits[after + k + 1] << 63 : 0UL;
            for (; k >= 0; k--)
            {
                ulong open = bits[here + k];
                ulong a = before >= 0 ? bits[before + k] : 0UL;
                ulong b = after >= 0 ? bits[after + k] : 0UL;
                ulong forced = (a & ~((a >> 1) | carryBefore)) | (b & ~((b >> 1) | carryAfter));
                carryBefore = a << 63;
                carryAfter = b << 63;
                ulong stop = (~open | forced | (k == goalWord ? goalBit : 0UL)) & mask;
                mask = ulong.MaxValue;
                if (stop != 0UL)
                {
                    int bit = 63 - BitOperations.LeadingZeroCount(stop);
                    return ((open >> bit) & 1UL) != 0UL ? (k << 6) + bit : -1;
                }
            }
            return -1;
        }
    }
}
