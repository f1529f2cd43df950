namespace CityGiants.Desktop.Replays;

/// <summary>What a replay asks of the host beyond the devices: the host's own draws and button presses, done again.</summary>
internal interface IReplayHost
{
    void HostDraw();

    void HostAction(ReplayHostAction action);
}
