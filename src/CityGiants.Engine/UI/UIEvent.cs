using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.UI;

/// <summary>
/// A list of actions run together (a button's click). A listener that throws is logged and the
/// others still run; listeners added or removed while it runs take effect from the next time.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = [];
    private Action[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    /// <summary>When true, a listener's exception propagates (tests); otherwise it is logged.</summary>
    internal bool Rethrow { get; set; }

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener))
        {
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Runs every listener in the order they were added.</summary>
    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = [.. _listeners];
            _dirty = false;
        }
        Action[] listeners = _snapshot;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e) when (!Rethrow && !Core.World.Current.RethrowExceptions)
            {
                Log.Error($"[UIEvent] A listener threw: {e}");
            }
        }
    }
}
