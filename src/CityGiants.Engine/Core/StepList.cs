namespace CityGiants.Engine.Core;

/// <summary>
/// Behaviours that take one kind of step, in the order they started running. Removal leaves a hole
/// so that a step loop can go on; holes close at the end of the frame.
/// </summary>
internal sealed class StepList
{
    private readonly List<Behaviour?> _items = [];
    private int _holes;

    public int Count => _items.Count;

    public Behaviour? this[int index] => _items[index];

    public int Add(Behaviour b)
    {
        _items.Add(b);
        return _items.Count - 1;
    }

    public void RemoveAt(int index)
    {
        if (index >= 0 && index < _items.Count && _items[index] is not null)
        {
            _items[index] = null;
            _holes++;
        }
    }

    public void Compact(Action<Behaviour, int> reindex)
    {
        if (_holes == 0)
        {
            return;
        }
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            Behaviour? b = _items[read];
            if (b is null)
            {
                continue;
            }
            _items[write] = b;
            reindex(b, write);
            write++;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
