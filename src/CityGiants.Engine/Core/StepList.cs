namespace CityGiants.Engine.Core;

/// <summary>
/// Behaviours that take one kind of step, in the order they started running. Each entry carries a
/// place number, growing with every start, and the list is kept sorted by it: a behaviour that
/// leaves only for a while (asleep) comes back at its old place, so the order is the same as if it
/// had stayed. Removal leaves a hole so that a step pass can go on; holes close at the end of the frame.
/// The list keeps room for twice the places held, so behaviours waking mid-round, even all at once
/// beside the holes of a frame, never make it grow then.
/// </summary>
internal sealed class StepList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private long[] _places = new long[64];
    private int _count;
    private int _holes;
    private long _nextPlace;
    // Places held by running behaviours, listed or asleep.
    private int _held;

    // Index of the entry a pass is stepping (-1 between passes); an entry put back in front of it
    // moves it along, so the pass neither repeats nor skips an entry.
    private int _cursor = -1;

    public int Count => _count;

    public Behaviour? this[int index] => _items[index];

    /// <summary>Entries listed now, holes left out.</summary>
    public int LiveCount => _count - _holes;

    /// <summary>Entries the list holds room for.</summary>
    public int Capacity => _items.Length;

    /// <summary>A new place after every other; the entry is not listed yet (<see cref="Insert"/> lists it).</summary>
    public long Reserve()
    {
        Hold();
        return _nextPlace++;
    }

    /// <summary>Lists a behaviour at a new place after every other; returns the place.</summary>
    public long Add(Behaviour b)
    {
        Hold();
        long place = _nextPlace++;
        if (_count == _items.Length)
        {
            Grow();
        }
        _items[_count] = b;
        _places[_count] = place;
        _count++;
        return place;
    }

    /// <summary>Lists a behaviour at a place it was given earlier (<see cref="Add"/> or <see cref="Reserve"/>).</summary>
    public void Insert(Behaviour b, long place)
    {
        int at = Find(place);
        if (at < _count && _places[at] == place)
        {
            // Its own hole, not closed yet.
            if (_items[at] is null)
            {
                _items[at] = b;
                _holes--;
            }
            return;
        }
        if (_count == _items.Length)
        {
            Grow();
        }
        Array.Copy(_items, at, _items, at + 1, _count - at);
        Array.Copy(_places, at, _places, at + 1, _count - at);
        _items[at] = b;
        _places[at] = place;
        _count++;
        if (_cursor >= 0 && at <= _cursor)
        {
            _cursor++;
        }
    }

    /// <summary>Takes the entry at <paramref name="place"/> out, leaving a hole; no-op when it is not listed.</summary>
    public void Remove(long place)
    {
        if (place < 0)
        {
            return;
        }
        int at = Find(place);
        if (at < _count && _places[at] == place && _items[at] is not null)
        {
            _items[at] = null;
            _holes++;
        }
    }

    /// <summary>Takes the entry at <paramref name="place"/> out for good: its behaviour stopped running and gives the place up.</summary>
    public void Leave(long place)
    {
        if (place < 0)
        {
            return;
        }
        Remove(place);
        _held--;
    }

    /// <summary>
    /// Starts a pass: returns the first place it will not step, so that behaviours listed during the
    /// pass wait for the next one while ones put back at their old places are stepped in order.
    /// </summary>
    public long BeginPass()
    {
        _cursor = 0;
        return _nextPlace;
    }

    /// <summary>The entry the pass is at, or null (a hole); false once the pass is done.</summary>
    public bool TryCurrent(long end, out Behaviour? b)
    {
        int i = _cursor;
        if (i >= _count || _places[i] >= end)
        {
            b = null;
            return false;
        }
        b = _items[i];
        return true;
    }

    /// <summary>Moves the pass to the next entry.</summary>
    public void Next() => _cursor++;

    public void EndPass() => _cursor = -1;

    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            Behaviour? b = _items[read];
            if (b is null)
            {
                continue;
            }
            _items[write] = b;
            _places[write] = _places[read];
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    // First index whose place is not below `place`.
    private int Find(long place)
    {
        int lo = 0;
        int hi = _count;
        long[] places = _places;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (places[mid] < place)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    private void Hold()
    {
        _held++;
        while (_items.Length < 2 * _held)
        {
            Grow();
        }
    }

    private void Grow()
    {
        Array.Resize(ref _items, _items.Length * 2);
        Array.Resize(ref _places, _places.Length * 2);
    }
}
