using CityGiants.Engine.Storage;

namespace CityGiants.Game.Tests.Core;

/// <summary>An in-memory store that counts its flushes and shows the raw stored values.</summary>
public sealed class CountingStore : SettingsStore
{
    public int Flushes { get; private set; }

    public override void Flush() => Flushes++;

    public SettingValue Raw(string key) => Values[key];
}
