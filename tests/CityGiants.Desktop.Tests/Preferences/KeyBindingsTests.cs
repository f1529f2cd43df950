/*
 * Checks the rules for rebinding keys: a key sits in at most one slot, a first slot is never
 * empty, and a refused change alters nothing. Each test starts from a new KeyBindings holding the
 * defaults, changes it through TryBind and reads it back with Get, Has, TryFind or SameAs.
 */
using CityGiants.Desktop.Preferences;
using CityGiants.Engine.Input;

namespace CityGiants.Desktop.Tests.Preferences;

public sealed class KeyBindingsTests
{
    /// <summary>
    /// Each row holds the action, slot and key to bind, the result wanted and the action that holds
    /// the key. That last value is compared only for a Conflict; in the other rows it just fills
    /// the column.
    /// </summary>
    public static TheoryData<KeyAction, int, Key, BindResult, KeyAction> Rebinds => new()
    {
        // A free key is taken.
        { KeyAction.SteerUp, 0, Key.I, BindResult.Bound, KeyAction.SteerUp },
        // The key the slot already holds: nothing changes, nothing refused.
        { KeyAction.SteerUp, 0, Key.W, BindResult.Bound, KeyAction.SteerUp },
        // Another action's key is refused, naming that action.
        { KeyAction.SteerUp, 0, Key.S, BindResult.Conflict, KeyAction.SteerDown },
        { KeyAction.Restart, 1, Key.Escape, BindResult.Conflict, KeyAction.Pause },
        // The other slot of the same action counts as taken too: one key, one slot.
        { KeyAction.SteerUp, 1, Key.W, BindResult.Conflict, KeyAction.SteerUp },
        // A second slot may be emptied; a first slot may not, nor may a slot that does not exist be used.
        { KeyAction.SteerUp, 1, Key.None, BindResult.Bound, KeyAction.SteerUp },
        { KeyAction.Pause, 0, Key.None, BindResult.Invalid, KeyAction.Pause },
        { KeyAction.Pause, 2, Key.Q, BindResult.Invalid, KeyAction.Pause },
        { KeyAction.Pause, 0, (Key)9999, BindResult.Invalid, KeyAction.Pause },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void A_rebind_takes_a_free_key_and_refuses_one_in_use(KeyAction action, int slot, Key key, BindResult expected, KeyAction expectedHolder)
    {
        var keys = new KeyBindings();
        // Slot 2 does not exist, so for that row slot 1 is read instead, both before and after the
        // attempt.
        Key before = keys.Get(action, Math.Min(slot, 1));

        BindResult result = keys.TryBind(action, slot, key, out KeyAction holder);

        Assert.Equal(expected, result);
        if (expected == BindResult.Bound)
        {
            Assert.Equal(key, keys.Get(action, slot));
        }
        else
        {
            Assert.Equal(before, keys.Get(action, Math.Min(slot, 1)));
            if (expected == BindResult.Conflict)
            {
                Assert.Equal(expectedHolder, holder);
            }
        }
    }

    [Fact]
    public void A_refused_rebind_leaves_every_binding_as_it_was()
    {
        var keys = new KeyBindings();
        var untouched = new KeyBindings();

        // Both keys are already in use by default, so both calls must be refused. The results are
        // not looked at here; a binding that slipped through would show in the comparison with an
        // untouched set.
        keys.TryBind(KeyAction.Fullscreen, 0, Key.A, out _);
        keys.TryBind(KeyAction.SteerLeft, 1, Key.RightArrow, out _);

        Assert.True(keys.SameAs(untouched));
    }

    [Fact]
    public void Swapping_two_keys_goes_through_a_free_key_and_reset_brings_the_defaults_back()
    {
        var keys = new KeyBindings();

        // A direct swap would be refused, as each key is held by the other action. Moving Steer up
        // from W to Q frees W, moving Steer down to W frees S, and Steer up can then take S.
        Assert.Equal(BindResult.Bound, keys.TryBind(KeyAction.SteerUp, 0, Key.Q, out _));
        Assert.Equal(BindResult.Bound, keys.TryBind(KeyAction.SteerDown, 0, Key.W, out _));
        Assert.Equal(BindResult.Bound, keys.TryBind(KeyAction.SteerUp, 0, Key.S, out _));

        Assert.True(keys.Has(KeyAction.SteerUp, Key.S));
        Assert.True(keys.Has(KeyAction.SteerDown, Key.W));
        Assert.True(keys.TryFind(Key.S, out KeyAction found, out int slot) && found == KeyAction.SteerUp && slot == 0);
        // Q was only a stop on the way: leaving it for S must free it again.
        Assert.False(keys.TryFind(Key.Q, out _, out _));

        keys.ResetToDefaults();

        Assert.True(keys.SameAs(new KeyBindings()));
        Assert.Equal(Key.W, keys.Get(KeyAction.SteerUp, 0));
    }

    [Fact]
    public void The_defaults_use_every_key_once()
    {
        var seen = new HashSet<Key>();
        foreach (KeyAction action in KeyBindings.Actions)
        {
            // Each action needs a key in its first slot, the one that may not be emptied.
            Assert.NotEqual(Key.None, KeyBindings.Default(action, 0));
            for (int slot = 0; slot < KeyBindings.SLOTS; slot++)
            {
                Key key = KeyBindings.Default(action, slot);
                // None marks an empty slot and may repeat, so it is let through before the set is
                // asked. For a real key, Add gives false the second time it is seen.
                Assert.True(key == Key.None || seen.Add(key), $"{key} is bound twice");
            }
        }
    }
}
