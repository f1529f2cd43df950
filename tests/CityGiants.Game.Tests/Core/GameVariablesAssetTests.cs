/*
 * Checks how the game's tuning record is read from JSON: which values are accepted, which fall
 * back to a default or the end of a range, and what is reported. Parse takes text plus a name to
 * use in messages, Load and LoadShipped read files, and Check returns the problems as a list
 * without logging. The tests read complaints from the headless host's log sink, so each one needs
 * a host of its own with an empty log. Bad input is expected to yield a usable record and a
 * message, not an exception.
 */
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Hosting;
using CityGiants.Game.Core;

namespace CityGiants.Game.Tests.Core;

public sealed class GameVariablesAssetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The numbers are written out here, so a changed default in the record or in the shipped file
    /// fails until this list is changed too.
    /// </summary>
    private static void AssertDefaults(GameVariables v)
    {
        Assert.Equal(1, v.PeopleFeedPoints);
        Assert.Equal(1f, v.InitialPlayerSpeed);
        Assert.Equal(20, v.FeedToNextLvlAdder);
        Assert.Equal(21, v.InitialFeedToNextLvl);
        Assert.Equal(1.1f, v.PlayerSizeMultiplier);
        Assert.Equal(15, v.GiantsCount);
        Assert.Equal(60f, v.RoundTime);
        Assert.Equal(20, v.PeopleToSpawn);
        Assert.Equal(50, v.PeopleToSpawnAtStart);
        Assert.Equal(5f, v.PeopleSpawnCD);
    }

    [Fact]
    public void A_new_record_and_the_shipped_file_carry_the_defaults_without_any_complaint()
    {
        AssertDefaults(new GameVariables());
        Assert.True(File.Exists(GameVariablesAsset.ShippedPath));
        AssertDefaults(GameVariablesAsset.LoadShipped());
        // Checked last, so it covers both the construction and the load above.
        Assert.Empty(_host.LogSink.Entries);
    }

    [Fact]
    public void Fields_the_file_leaves_out_keep_their_defaults()
    {
        // The multiplier is written as a whole number although the field is a float, and it must
        // be accepted. It also equals the top of its range, 0.5 to 2, which shows that the ends
        // are inclusive.
        GameVariables v = GameVariablesAsset.Parse("""{ "GiantsCount": 3, "RoundTime": 12.5, "PlayerSizeMultiplier": 2 }""", "city.json");

        Assert.Equal(3, v.GiantsCount);
        Assert.Equal(12.5f, v.RoundTime);
        Assert.Equal(2f, v.PlayerSizeMultiplier);
        Assert.Equal(21, v.InitialFeedToNextLvl);
        Assert.Equal(5f, v.PeopleSpawnCD);
        Assert.Empty(_host.LogSink.Entries);
    }

    /// <summary>
    /// The rows cover a fraction, a string, null and a number above the int maximum of 2147483647
    /// for an int field, then a bool and a number beyond float's limit of about 3.4e38 for a float
    /// field. RoundTime is valid in each row, so 30 shows that one bad field does not stop the rest
    /// from loading.
    /// </summary>
    [Theory]
    [InlineData("""{ "GiantsCount": 2.5, "RoundTime": 30 }""", "GiantsCount")]
    [InlineData("""{ "GiantsCount": "4", "RoundTime": 30 }""", "GiantsCount")]
    [InlineData("""{ "GiantsCount": null, "RoundTime": 30 }""", "GiantsCount")]
    [InlineData("""{ "GiantsCount": 99999999999, "RoundTime": 30 }""", "GiantsCount")]
    [InlineData("""{ "RoundTime": 30, "PeopleSpawnCD": true }""", "PeopleSpawnCD")]
    [InlineData("""{ "RoundTime": 30, "PeopleSpawnCD": 1e60 }""", "PeopleSpawnCD")]
    public void A_wrong_typed_field_is_one_error_naming_file_and_field_and_keeps_its_default(string json, string field)
    {
        GameVariables v = GameVariablesAsset.Parse(json, "data/city.json");

        Assert.Equal(30f, v.RoundTime);
        // Both candidate fields are checked for every row; the one a row leaves out has its
        // default anyway.
        Assert.Equal(15, v.GiantsCount);
        Assert.Equal(5f, v.PeopleSpawnCD);
        string error = Assert.Single(_host.LogSink.Messages(LogLevel.Error));
        Assert.Contains("data/city.json", error);
        Assert.Contains($"\"{field}\"", error);
    }

    /// <summary>
    /// These numbers fit their field's type and fail just the range, unlike the overflowing ones
    /// above: 3e38 is still a finite float and 2147483647 is still an int. The message must quote
    /// the number as the file spells it, so 1e30 is not reformatted.
    /// </summary>
    [Theory]
    [InlineData("RoundTime", "0", 1f, "0, outside its range 1 to 3600; using 1.")]
    [InlineData("RoundTime", "-5", 1f, "-5, outside its range 1 to 3600; using 1.")]
    [InlineData("RoundTime", "1e30", 3600f, "1e30, outside its range 1 to 3600; using 3600.")]
    [InlineData("PlayerSizeMultiplier", "3e38", 2f, "3e38, outside its range 0.5 to 2; using 2.")]
    [InlineData("GiantsCount", "2147483647", 100f, "2147483647, outside its range 0 to 100; using 100.")]
    [InlineData("GiantsCount", "-1", 0f, "-1, outside its range 0 to 100; using 0.")]
    [InlineData("PeopleFeedPoints", "-1", 0f, "-1, outside its range 0 to 1000; using 0.")]
    [InlineData("PeopleToSpawnAtStart", "400", 250f, "400, outside its range 0 to 250; using 250.")]
    [InlineData("PeopleSpawnCD", "0", 0.1f, "0, outside its range 0.1 to 600; using 0.1.")]
    [InlineData("InitialFeedToNextLvl", "0", 1f, "0, outside its range 1 to 100000; using 1.")]
    public void A_value_out_of_its_range_is_held_at_the_nearer_end_with_one_error_naming_file_field_value_and_range(string field, string raw, float used, string says)
    {
        // With two dollar signs, double braces are the interpolation holes and single braces are
        // literal JSON. PeopleToSpawn follows the bad field to show that reading goes on after it.
        GameVariables v = GameVariablesAsset.Parse($$"""{ "{{field}}": {{raw}}, "PeopleToSpawn": 7 }""", "data/city.json");

        // Fields are int or float, so the value is fetched by reflection and converted to float,
        // letting one expected column serve both. A row naming a field that does not exist fails
        // here.
        object value = typeof(GameVariables).GetField(field)!.GetValue(v)!;
        Assert.Equal(used, Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(7, v.PeopleToSpawn);
        Assert.Equal($"[GameVariables]: data/city.json: field \"{field}\" is {says}", Assert.Single(_host.LogSink.Messages(LogLevel.Error)));
    }

    /// <summary>
    /// The loop walks the record's public fields by reflection, so a newly added one is checked
    /// without a new row, and RangeOf must give a range that holds its default.
    /// </summary>
    [Fact]
    public void Every_default_and_every_shipped_value_lies_inside_its_range()
    {
        GameVariables shipped = GameVariablesAsset.LoadShipped();
        foreach (System.Reflection.FieldInfo field in typeof(GameVariables).GetFields())
        {
            (float min, float max) = GameVariablesAsset.RangeOf(field.Name);
            foreach (GameVariables v in new[] { new GameVariables(), shipped })
            {
                float value = Convert.ToSingle(field.GetValue(v), System.Globalization.CultureInfo.InvariantCulture);
                Assert.InRange(value, min, max);
            }
        }
    }

    [Theory]
    [InlineData("{ \"GiantsCount\": 3,")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_file_that_is_not_a_json_object_is_one_error_and_gives_the_defaults(string json)
    {
        GameVariables v = GameVariablesAsset.Parse(json, "data/city.json");

        AssertDefaults(v);
        Assert.Contains("data/city.json", Assert.Single(_host.LogSink.Messages(LogLevel.Error)));
    }

    [Fact]
    public void A_missing_file_is_one_error_naming_it_and_gives_the_defaults()
    {
        // The random directory name makes the path one that does not exist, so the directory is
        // missing as well as the file.
        string path = Path.Combine(Path.GetTempPath(), $"no-such-{Guid.NewGuid():N}", "GameVariables.json");

        AssertDefaults(GameVariablesAsset.Load(path));
        Assert.Contains(path, Assert.Single(_host.LogSink.Messages(LogLevel.Error)));
    }

    /// <summary>
    /// Field names are matched with case, so roundTime is not RoundTime: the value 10 is dropped
    /// and 60 stays. This is a warning, whereas a bad value is an error.
    /// </summary>
    [Fact]
    public void A_misspelt_field_is_reported_rather_than_silently_ignored()
    {
        GameVariables v = GameVariablesAsset.Parse("""{ "roundTime": 10 }""", "city.json");

        Assert.Equal(60f, v.RoundTime);
        Assert.Contains("\"roundTime\"", Assert.Single(_host.LogSink.Messages(LogLevel.Warning)));
    }

    /// <summary>
    /// A null isError means no problem is expected, true means one error and false means one
    /// warning. The text in says must then appear in the message.
    /// </summary>
    [Theory]
    [InlineData("""{ "GiantsCount": 3 }""", null, null)]
    [InlineData("""{ "GiantsCount": "three" }""", true, "\"GiantsCount\"")]
    [InlineData("""{ "RoundTime": 1e39 }""", true, "\"RoundTime\"")]
    [InlineData("""{ "giantsCount": 3 }""", false, "\"giantsCount\"")]
    [InlineData("""{ "GiantsCount": 3, }""", null, null)] // trailing commas are allowed
    [InlineData("""{ "GiantsCount": 3 """, true, "not valid JSON")]
    [InlineData("""[1, 2]""", true, "one JSON object")]
    public void A_check_returns_what_loading_would_log_and_logs_nothing(string json, bool? isError, string? says)
    {
        string path = Path.Combine(Path.GetTempPath(), $"citygiants-check-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            List<GameVariablesAsset.Problem> problems = GameVariablesAsset.Check(path, out GameVariables checkedRecord);

            // This must come before the Load below, which does log; after that call an empty log
            // would prove nothing about Check.
            Assert.Empty(_host.LogSink.Entries);
            if (isError is null)
            {
                Assert.Empty(problems);
            }
            else
            {
                GameVariablesAsset.Problem problem = Assert.Single(problems);
                Assert.Equal(isError, problem.IsError);
                Assert.Contains(says!, problem.Message);
                Assert.Contains(path, problem.Message);
            }
            GameVariables loaded = GameVariablesAsset.Load(path);
            Assert.Equal(loaded.GiantsCount, checkedRecord.GiantsCount);
            // The log was empty until Load ran, so its count is what Load reported, and it must
            // match the number of problems Check returned for the same file.
            Assert.Equal(problems.Count, _host.LogSink.Entries.Count);
        }
        finally
        {
            // Runs even when an assertion throws, so a failed row leaves no file in the temp
            // directory.
            File.Delete(path);
        }
    }

    [Fact]
    public void A_check_of_a_missing_file_is_one_error_naming_it()
    {
        string path = Path.Combine(Path.GetTempPath(), $"no-such-{Guid.NewGuid():N}", "GameVariables.json");

        GameVariablesAsset.Problem problem = Assert.Single(GameVariablesAsset.Check(path, out _));

        Assert.True(problem.IsError);
        Assert.Contains(path, problem.Message);
    }
}
