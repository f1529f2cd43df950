using System.Numerics;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Round;

/// <summary>
/// A fingerprint of where a round stands: one hash each of the giants' positions, their levels,
/// their experience and the leaderboard order (giants in the results screen's collection order:
/// rivals in spawn order, then the player). Two runs of a round that agree on every fingerprint
/// played the same; the part that differs says what went another way.
/// </summary>
public readonly record struct RoundCheckpoint(uint Positions, uint Levels, uint Experience, uint Order)
{
    private const uint FNV_OFFSET = 2166136261;
    private const uint FNV_PRIME = 16777619;

    /// <summary>The fingerprint of the current round; allocates nothing.</summary>
    public static RoundCheckpoint Take()
    {
        uint positions = FNV_OFFSET, levels = FNV_OFFSET, xp = FNV_OFFSET, order = FNV_OFFSET;
        IReadOnlyList<GiantController> rivals = GameManager.Instance is { } manager ? manager.GiantControllers : [];
        PlayerController? player = PlayerController.Player is { IsDestroyed: false } p ? p : null;
        int count = Count(rivals, player);
        for (int i = 0; i < count; i++)
        {
            GiantController giant = At(rivals, player, i);
            Vector3 at = giant.Transform.Position;
            positions = Mix(Mix(Mix(positions, BitConverter.SingleToUInt32Bits(at.X)), BitConverter.SingleToUInt32Bits(at.Y)), BitConverter.SingleToUInt32Bits(at.Z));
            // Read without making the record: taking a checkpoint must not change the round.
            GiantStats? stats = giant.GetGiantStats();
            levels = Mix(levels, (uint)(stats?.Level ?? 0));
            xp = Mix(xp, (uint)(stats?.XP ?? 0));
            // The place on the board: ahead of it every giant with more experience, and every earlier one with as much.
            int place = 0;
            int own = stats?.XP ?? 0;
            for (int j = 0; j < count; j++)
            {
                int other = At(rivals, player, j).GetGiantStats()?.XP ?? 0;
                if (other > own || (other == own && j < i))
                {
                    place++;
                }
            }
            order = Mix(order, (uint)place);
        }
        return new RoundCheckpoint(positions, levels, xp, order);
    }

    /// <summary>What differs from <paramref name="other"/>, in words ("positions, XP"); empty when nothing does.</summary>
    public string Differences(RoundCheckpoint other)
    {
        var parts = new List<string>(4);
        if (Positions != other.Positions)
        {
            parts.Add("giants' positions");
        }
        if (Levels != other.Levels)
        {
            parts.Add("levels");
        }
        if (Experience != other.Experience)
        {
            parts.Add("XP");
        }
        if (Order != other.Order)
        {
            parts.Add("leaderboard order");
        }
        return string.Join(", ", parts);
    }

    private static int Count(IReadOnlyList<GiantController> rivals, PlayerController? player)
    {
        int n = 0;
        for (int i = 0; i < rivals.Count; i++)
        {
            if (!rivals[i].IsDestroyed)
            {
                n++;
            }
        }
        return player is null ? n : n + 1;
    }

    // The i-th live giant in collection order; the player comes last.
    private static GiantController At(IReadOnlyList<GiantController> rivals, PlayerController? player, int index)
    {
        for (int i = 0; i < rivals.Count; i++)
        {
            if (!rivals[i].IsDestroyed && index-- == 0)
            {
                return rivals[i];
            }
        }
        return player!;
    }

    private static uint Mix(uint hash, uint value)
    {
        for (int shift = 0; shift < 32; shift += 8)
        {
            hash = (hash ^ ((value >> shift) & 0xFF)) * FNV_PRIME;
        }
        return hash;
    }
}
