using CityGiants.Engine.Input;

namespace CityGiants.Desktop.Preferences;

/// <summary>
/// Up to two keys per action. A key does one thing only: binding a key that another slot holds is
/// refused and names that slot's action, so a rebind never silently takes a key away. The first key
/// of an action can be changed but not cleared, so every action stays reachable.
/// </summary>
internal sealed class KeyBindings
{
    public const int SLOTS = 2;

    public static readonly KeyAction[] Actions = Enum.GetValues<KeyAction>();

    private static readonly Key[,] Defaults = BuildDefaults();

    private readonly Key[,] _keys = new Key[Actions.Length, SLOTS];

    public KeyBindings() => ResetToDefaults();

    /// <summary>The key in <paramref name="slot"/> of <paramref name="action"/>; <see cref="Key.None"/> when empty.</summary>
    public Key Get(KeyAction action, int slot) => _keys[(int)action, slot];

    public static Key Default(KeyAction action, int slot) => Defaults[(int)action, slot];

    /// <summary>True when <paramref name="key"/> is one of <paramref name="action"/>'s keys.</summary>
    public bool Has(KeyAction action, Key key) => key != Key.None && (_keys[(int)action, 0] == key || _keys[(int)action, 1] == key);

    /// <summary>Which slot holds <paramref name="key"/>, if any.</summary>
    public bool TryFind(Key key, out KeyAction action, out int slot)
    {
        if (key != Key.None)
        {
            for (int a = 0; a < Actions.Length; a++)
            {
                for (int s = 0; s < SLOTS; s++)
                {
                    if (_keys[a, s] == key)
                    {
                        action = (KeyAction)a;
                        slot = s;
                        return true;
                    }
                }
            }
        }
        action = default;
        slot = -1;
        return false;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in <paramref name="slot"/> of <paramref name="action"/>. Refused
    /// with <see cref="BindResult.Conflict"/> (and the action holding it in <paramref name="holder"/>)
    /// when any other slot holds the key; <see cref="Key.None"/> clears a second slot only.
    /// </summary>
    public BindResult TryBind(KeyAction action, int slot, Key key, out KeyAction holder)
    {
        holder = action;
        if ((uint)slot >= SLOTS || !Enum.IsDefined(key) || (key == Key.None && slot == 0))
        {
            return BindResult.Invalid;
        }
        if (TryFind(key, out KeyAction other, out int otherSlot) && (other != action || otherSlot != slot))
        {
            holder = other;
            return BindResult.Conflict;
        }
        _keys[(int)action, slot] = key;
        return BindResult.Bound;
    }

    public void ResetToDefaults() => Array.Copy(Defaults, _keys, Defaults.Length);

    public void CopyFrom(KeyBindings other) => Array.Copy(other._keys, _keys, _keys.Length);

    /// <summary>True when both hold the same keys in the same slots.</summary>
    public bool SameAs(KeyBindings other)
    {
        for (int a = 0; a < Actions.Length; a++)
        {
            for (int s = 0; s < SLOTS; s++)
            {
                if (_keys[a, s] != other._keys[a, s])
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>Empties every slot (a file being read fills them again one by one).</summary>
    internal void ClearAll() => Array.Clear(_keys);

    private static Key[,] BuildDefaults()
    {
        var keys = new Key[Enum.GetValues<KeyAction>().Length, SLOTS];
        Set(KeyAction.SteerUp, Key.W, Key.UpArrow);
        Set(KeyAction.SteerDown, Key.S, Key.DownArrow);
        Set(KeyAction.SteerLeft, Key.A, Key.LeftArrow);
        Set(KeyAction.SteerRight, Key.D, Key.RightArrow);
        Set(KeyAction.Pause, Key.Escape, Key.P);
        Set(KeyAction.Fullscreen, Key.F11, Key.None);
        Set(KeyAction.Restart, Key.R, Key.None);
        return keys;

        void Set(KeyAction action, Key first, Key second)
        {
            keys[(int)action, 0] = first;
            keys[(int)action, 1] = second;
        }
    }
}
