namespace CityGiants.Desktop.Tests.Replays;

/// <summary>
/// Records a golden replay again: runs only when CITYGIANTS_RERECORD_GOLDENS=1 (record-goldens.sh
/// sets it), after a change that is meant to change how rounds play.
/// </summary>
public sealed class RerecordFactAttribute : FactAttribute
{
    public RerecordFactAttribute()
    {
        if (!Asked)
        {
            Skip = "records the golden replays again; run record-goldens.sh when a change is meant to change how rounds play.";
        }
    }

    public static bool Asked => Environment.GetEnvironmentVariable("CITYGIANTS_RERECORD_GOLDENS") == "1";
}
