/*
 * Pins down what creating a GameManager writes to the settings store. Each test puts a
 * CountingStore behind the static StoredSettings before a manager exists, so the seeding lands
 * there and its keys, typed values and flushes can be read back. Dispose puts a plain
 * SettingsStore in its place, because the static would otherwise carry this store into later
 * tests.
 */
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Storage;
using CityGiants.Engine.Timing;
using CityGiants.Game.Core;

namespace CityGiants.Game.Tests.Core;

public sealed class StoredSettingsSeedTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CountingStore _store = new();

    public StoredSettingsSeedTests() => StoredSettings.Store = _store;

    public void Dispose()
    {
        StoredSettings.Store = new SettingsStore();
        _host.Dispose();
    }

    private static GameManager CreateManager() => new GameObject("GameManager").AddComponent<GameManager>();

    [Fact]
    public void Creating_the_manager_freezes_time_and_seeds_a_fresh_store_with_exactly_ten_keys_in_order()
    {
        // Start from a running clock, so the zero checked below can only come from creating the
        // manager.
        Time.TimeScale = 1f;
        GameManager manager = CreateManager();

        Assert.Same(manager, GameManager.Instance);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(
            ["Money", "Upgrade_PeopleGain", "Upgrade_Speed", "Upgrade_MoneyMultiplier", "UpgradeCost_PeopleGain",
             "UpgradeCost_Speed", "UpgradeCost_MoneyMultiplier", "UpgradeCostM_PeopleGain", "UpgradeCostM_Speed",
             "UpgradeCostM_MoneyMultiplier"],
            _store.Keys);
        // Raw values carry their type as well as their number: money and costs are seeded as ints,
        // the three upgrade factors as floats.
        Assert.Equal(SettingValue.Of(0), _store.Raw("Money"));
        Assert.Equal(SettingValue.Of(1f), _store.Raw("Upgrade_PeopleGain"));
        Assert.Equal(SettingValue.Of(1f), _store.Raw("Upgrade_Speed"));
        Assert.Equal(SettingValue.Of(1f), _store.Raw("Upgrade_MoneyMultiplier"));
        Assert.Equal(SettingValue.Of(300), _store.Raw("UpgradeCost_PeopleGain"));
        Assert.Equal(SettingValue.Of(50), _store.Raw("UpgradeCost_Speed"));
        Assert.Equal(SettingValue.Of(150), _store.Raw("UpgradeCost_MoneyMultiplier"));
        Assert.Equal(SettingValue.Of(50000), _store.Raw("UpgradeCostM_PeopleGain"));
        Assert.Equal(SettingValue.Of(1), _store.Raw("UpgradeCostM_Speed"));
        Assert.Equal(SettingValue.Of(1), _store.Raw("UpgradeCostM_MoneyMultiplier"));
        // Level is not seeded, so the read below gets its 1 from the fallback.
        Assert.False(_store.HasKey("Level"));
        Assert.Equal(1, StoredSettings.GetInt(StoredKeys.Level, StoredKeys.LevelFallback));
        Assert.Equal(1, _store.Flushes);
    }

    [Fact]
    public void Seeding_keeps_existing_values_and_adds_only_missing_keys()
    {
        _store.SetInt("Money", 1234);
        _store.SetInt("UpgradeCost_Speed", 250);
        // A hand-edited value of the other type is left alone too.
        _store.SetInt("Upgrade_Speed", 3);

        // Creating the manager already seeds once, so this explicit call is a second pass. Three
        // keys were preset and seven are added, giving ten, and each pass flushes once, giving
        // two.
        CreateManager().CheckStoredSettings();

        Assert.Equal(1234, _store.GetInt("Money"));
        Assert.Equal(250, _store.GetInt("UpgradeCost_Speed"));
        Assert.Equal(SettingValue.Of(3), _store.Raw("Upgrade_Speed"));
        Assert.Equal(10, _store.Count);
        Assert.Equal(300, _store.GetInt("UpgradeCost_PeopleGain"));
        Assert.Equal(2, _store.Flushes);
    }
}
