/*
 * Compares RunReport.ToJson with what System.Text.Json's reflection serializer writes for the same
 * object, once filled and once empty.
 */
using System.Text.Json;
using Loopcatch.App;

namespace Game.Tests;

/// <summary>The run report's build-time serializer writes the text the reflection serializer wrote, which scripts and
/// the determinism checks read.</summary>
public sealed class RunReportTests
{
    [Fact]
    public void The_report_is_written_as_the_reflection_serializer_writes_it()
    {
        var report = new RunReport
        {
            Frames = 25620,
            Level = 13,
            Coins = -4,
            Exceptions = 0,
            StartupMs = 324.5,
            SimSeconds = 426.9333,
            Results =
            {
                new LevelResultEntry { Level = 1, Template = "Level01", Won = true, CoinsEarned = 6, Frames = 926, SimSeconds = 15.433 },
                new LevelResultEntry { Level = 2, Template = "Level \"two\" <é>", Won = false, CoinsEarned = 0, Frames = 1, SimSeconds = 0 },
            },
        };
        // The expected text is produced on the spot, so a property added to the report is compared
        // too.
        Assert.Equal(JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }), report.ToJson());
        Assert.Equal(JsonSerializer.Serialize(new RunReport(), new JsonSerializerOptions { WriteIndented = true }), new RunReport().ToJson());
    }
}
