/*
 * Checks how creating a GameManager fills and repairs the stored settings. The constructor puts a
 * CountingStore behind the static StoredSettings, a test may place values in it, and CreateManager
 * then triggers the seeding. Results are read through Raw, which shows a value's stored kind, int
 * or float, as well as its number. The store must be in place before a manager is created.
 */
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Storage;
using CityGiants.Engine.Timing;
using CityGiants.Game.Core;
using CityGiants.Game.Round;

namespace CityGiants.Game.Tests.Core;

public sealed class StoredSettingsSeedTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CountingStore _store = new();

    public StoredSettingsSeedTests() => StoredSettings.Store = _store;

    public void Dispose()
    {
        // The store is static and outlives the test, so a new one replaces it to keep these values
        // out of later tests.
        StoredSettings.Store = new SettingsStore();
        _host.Dispose();
    }

    private static GameManager CreateManager() => new GameObject("GameManager").AddComponent<GameManager>();

    [Fact]
    public void Creating_the_manager_freezes_time_and_seeds_a_fresh_store_with_exactly_ten_keys_in_order()
    {
        // Starting from 1 makes the 0 below evidence that creating the manager stopped time.
        Time.TimeScale = 1f;
        GameManager manager = CreateManager();

        Assert.Same(manager, GameManager.Instance);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(
            ["Money", "Upgrade_PeopleGain", "Upgrade_Speed", "Upgrade_MoneyMultiplier", "UpgradeCost_PeopleGain",
             "UpgradeCost_Speed", "UpgradeCost_MoneyMultiplier", "UpgradeCostM_PeopleGain", "UpgradeCostM_Speed",
             "UpgradeCostM_MoneyMultiplier"],
            _store.Keys);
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
        // Level is deliberately not among the ten keys: it stays absent and a read gives the
        // fallback of 1.
        Assert.False(_store.HasKey("Level"));
        Assert.Equal(1, StoredSettings.GetInt(StoredKeys.LEVEL, StoredKeys.LEVEL_FALLBACK));
        Assert.Equal(1, _store.Flushes);
    }

    [Fact]
    public void Seeding_keeps_existing_values_and_adds_only_missing_keys()
    {
        _store.SetInt("Money", 1234);
        _store.SetInt("UpgradeCost_Speed", 250);

        // Seeding runs twice here, once on creation and once by the explicit call. The two preset
        // keys plus eight added ones make ten, and the second pass must add nothing.
        CreateManager().CheckStoredSettings();

        Assert.Equal(1234, _store.GetInt("Money"));
        Assert.Equal(250, _store.GetInt("UpgradeCost_Speed"));
        Assert.Equal(SettingValue.Of(1f), _store.Raw("Upgrade_Speed"));
        Assert.Equal(10, _store.Count);
        Assert.Equal(300, _store.GetInt("UpgradeCost_PeopleGain"));
        // One flush per pass, even though the second pass finds all keys present.
        Assert.Equal(2, _store.Flushes);
    }

    /// <summary>
    /// Columns are the key, the value stored beforehand and the value expected after seeding.
    /// Conversion and range can both apply to one row: an int 0 for Upgrade_Speed becomes 0f and is
    /// then held at 1f. For conversion to int, 5000.5 has a fraction and 3e9 exceeds the int
    /// maximum, so both give way to the seed.
    /// </summary>
    public static TheoryData<string, SettingValue, SettingValue> Repairs => new()
    {
        // The other type converts when nothing is lost.
        { "Upgrade_MoneyMultiplier", SettingValue.Of(2), SettingValue.Of(2f) },
        { "Upgrade_Speed", SettingValue.Of(2), SettingValue.Of(2f) },
        { "Money", SettingValue.Of(5000f), SettingValue.Of(5000) },
        { "UpgradeCost_Speed", SettingValue.Of(250f), SettingValue.Of(250) },
        // What cannot convert takes the seed value.
        { "Money", SettingValue.Of(5000.5f), SettingValue.Of(0) },
        { "UpgradeCostM_PeopleGain", SettingValue.Of(3e9f), SettingValue.Of(50000) },
        // Out of the shop's range: held at its nearest end.
        { "Upgrade_MoneyMultiplier", SettingValue.Of(1e10f), SettingValue.Of(100f) },
        { "Upgrade_MoneyMultiplier", SettingValue.Of(-5f), SettingValue.Of(1f) },
        { "Upgrade_Speed", SettingValue.Of(0), SettingValue.Of(1f) },
        { "Upgrade_PeopleGain", SettingValue.Of(0.25f), SettingValue.Of(1f) },
        { "UpgradeCost_Speed", SettingValue.Of(-1000), SettingValue.Of(1) },
        { "UpgradeCost_PeopleGain", SettingValue.Of(0f), SettingValue.Of(1) },
    };

    [Theory]
    [MemberData(nameof(Repairs))]
    public void Seeding_repairs_a_stored_value_the_game_cannot_use_so_no_file_leaves_it_unplayable(string key, SettingValue stored, SettingValue repaired)
    {
        var log = Engine.Diagnostics.Log.AddSink(new Engine.Diagnostics.MemoryLogSink());
        try
        {
            // The setter follows the value's own kind, so a wrong-kind value goes into the store
            // unconverted.
            if (stored.IsInt)
            {
                _store.SetInt(key, stored.Int);
            }
            else
            {
                _store.SetFloat(key, stored.Float);
            }

            CreateManager();

            Assert.Equal(repaired, _store.Raw(key));
            Assert.Equal(10, _store.Count);
            // A lossless conversion is quiet; a value given up says so once.
            bool lossless = stored.IsInt != repaired.IsInt && (stored.IsInt ? stored.Int == repaired.Float : stored.Float == repaired.Int);
            // Int 2 repaired to 2f changes kind but not number, so no error is expected. Int 0
            // repaired to 1f changes both, and 1e10f held at 100f keeps its kind, so each expects
            // one. Filtering by the quoted key ignores errors about other settings.
            Assert.Equal(lossless ? 0 : 1, log.Messages(Engine.Diagnostics.LogLevel.Error).FindAll(m => m.Contains($"\"{key}\"")).Count);
        }
        finally
        {
            Engine.Diagnostics.Log.RemoveSink(log);
        }
    }

    [Theory]
    [InlineData(2.5f, 1)]
    [InlineData(4f, 4)]
    public void A_stored_level_of_the_wrong_kind_is_repaired_and_a_missing_one_stays_missing(float stored, int repaired)
    {
        // This first manager shows that seeding does not create Level. The second one, created
        // after a float is stored, does the repair: 4 converts to an int, while 2.5 would lose its
        // fraction and becomes 1.
        CreateManager();
        Assert.False(_store.HasKey(StoredKeys.LEVEL));

        _store.SetFloat(StoredKeys.LEVEL, stored);
        CreateManager();

        Assert.Equal(SettingValue.Of(repaired), _store.Raw(StoredKeys.LEVEL));
    }
}
