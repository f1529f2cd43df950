using System.Globalization;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// Keeps score of one round for the balance lab: per giant, the people it ate, the buildings it
/// brought down and the fights it won and lost, heard from the game's <see cref="RoundEvents"/>, and
/// its experience and level read from its record at every whole game second. It only listens and
/// reads, so a round plays the same with or without it. Giant 0 is the player, then the rivals in
/// spawn order.
/// </summary>
internal sealed class RoundTally
{
    /// <summary>One giant at one whole game second of the round.</summary>
    internal readonly record struct Sample(int Second, int Giant, int XP, int Level, int People, int Buildings);

    private readonly Dictionary<GiantController, int> _index = new(ReferenceEqualityComparer.Instance);
    private readonly List<GiantController> _giants = [];
    private readonly Action<GiantController> _personEaten;
    private readonly Action<GiantController> _buildingFelled;
    private readonly Action<GiantController, GiantController> _fightWon;
    private int[] _people = [];
    private int[] _buildings = [];
    private int[] _won = [];
    private int[] _lost = [];
    private int _nextSecond;

    public RoundTally()
    {
        _personEaten = g => Count(_people, g);
        _buildingFelled = g => Count(_buildings, g);
        _fightWon = (winner, loser) =>
        {
            Count(_won, winner);
            Count(_lost, loser);
        };
    }

    public IReadOnlyList<GiantController> Giants => _giants;

    public List<Sample> Samples { get; } = [];

    public int People(int giant) => _people[giant];

    public int Buildings(int giant) => _buildings[giant];

    public int Won(int giant) => _won[giant];

    public int Lost(int giant) => _lost[giant];

    /// <summary>Starts listening once the round's rivals stand, and takes the sample of second 0.</summary>
    public void Begin(PlayerController player, IReadOnlyList<GiantController> rivals, float roundTime)
    {
        _giants.Clear();
        _index.Clear();
        _giants.Add(player);
        for (int i = 0; i < rivals.Count; i++)
        {
            _giants.Add(rivals[i]);
        }
        for (int i = 0; i < _giants.Count; i++)
        {
            _index[_giants[i]] = i;
        }
        _people = new int[_giants.Count];
        _buildings = new int[_giants.Count];
        _won = new int[_giants.Count];
        _lost = new int[_giants.Count];
        Samples.Clear();
        Samples.Capacity = Math.Max(Samples.Capacity, _giants.Count * ((int)MathF.Min(roundTime, 3600f) + 2));
        _nextSecond = 0;
        RoundEvents.PersonEaten += _personEaten;
        RoundEvents.BuildingFelled += _buildingFelled;
        RoundEvents.FightWon += _fightWon;
        SampleUpTo(0f);
    }

    /// <summary>Takes the samples of every whole second the round has reached.</summary>
    public void SampleUpTo(float gameSeconds)
    {
        while (_nextSecond <= gameSeconds)
        {
            for (int i = 0; i < _giants.Count; i++)
            {
                GiantController giant = _giants[i];
                if (!giant.IsDestroyed)
                {
                    GiantStats s = giant.Stats;
                    Samples.Add(new Sample(_nextSecond, i, s.XP, s.Level, _people[i], _buildings[i]));
                }
            }
            _nextSecond++;
        }
    }

    /// <summary>Stops listening.</summary>
    public void End()
    {
        RoundEvents.PersonEaten -= _personEaten;
        RoundEvents.BuildingFelled -= _buildingFelled;
        RoundEvents.FightWon -= _fightWon;
    }

    /// <summary>
    /// The round as tab-separated lines: one "giant" line per giant on the leaderboard (with its
    /// place), one "second" line per sample, then "done" with the round's game and wall seconds and
    /// the bytes allocated per fixed step between 10 s and 50 s ("NaN" for a shorter round).
    /// </summary>
    public void Write(TextWriter output, int seed, GiantStats[] leaderboard, int reward, float gameSeconds, double wallSeconds, double bytesPerFixedStep)
    {
        var inv = CultureInfo.InvariantCulture;
        for (int place = 0; place < leaderboard.Length; place++)
        {
            int i = IndexOf(leaderboard[place]);
            if (i < 0)
            {
                continue;
            }
            GiantStats s = leaderboard[place];
            bool isPlayer = i == 0;
            output.WriteLine(string.Create(inv,
                $"giant\t{seed}\t{i}\t{place + 1}\t{s.Name}\t{(isPlayer ? 1 : 0)}\t{s.Level}\t{s.XP}\t{s.FeedPoints}\t{_people[i]}\t{_buildings[i]}\t{_won[i]}\t{_lost[i]}\t{(isPlayer ? reward : 0)}"));
        }
        foreach (Sample x in Samples)
        {
            output.WriteLine(string.Create(inv, $"second\t{seed}\t{x.Second}\t{x.Giant}\t{x.XP}\t{x.Level}\t{x.People}\t{x.Buildings}"));
        }
        output.WriteLine(string.Create(inv, $"done\t{seed}\t{gameSeconds:F3}\t{wallSeconds:F3}\t{bytesPerFixedStep:F1}"));
    }

    private int IndexOf(GiantStats stats)
    {
        for (int i = 0; i < _giants.Count; i++)
        {
            if (ReferenceEquals(_giants[i].Stats, stats))
            {
                return i;
            }
        }
        return -1;
    }

    private void Count(int[] counts, GiantController giant)
    {
        if (_index.TryGetValue(giant, out int i))
        {
            counts[i]++;
        }
    }
}
