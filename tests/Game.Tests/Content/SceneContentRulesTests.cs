/*
 * Runs SceneContentRules.Validate over a fixture folder with known faults and over the shipped
 * content, which must have none.
 */
using QV;

namespace Waketrail.Game.Tests.Content;

/// <summary>Validation refuses scenes the framework cannot enter and exits that lead nowhere.</summary>
[Collection(nameof(GameStatics))]
public sealed class SceneContentRulesTests
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Validation");

    /// <summary>
    /// Validated once, on first use, and shared by the tests on the fixtures.
    /// </summary>
    private static readonly Lazy<List<string>> Found = new(() => SceneContentRules.Validate(Root).Select(p => p.ToString()).ToList());

    [Theory]
    [InlineData("Scenes/Orphan.yaml: the scene \"Orphan\" has no scene class QV.Orphan")]
    [InlineData("Scenes/Zone01.yaml:9:7: the exit on \"ToNowhere\" leads to \"Zone77\", which is no scene of the content")]
    [InlineData("Scenes/Zone01.yaml:13:7: the exit on \"ToOrphan\" leads to \"Orphan\", which has no scene class QV.Orphan")]
    [InlineData("Scenes/Zone01.yaml:17:7: the exit on \"ToNothing\" names no next scene")]
    public void Each_fault_is_reported_with_its_file_and_line(string expected)
    {
        // Compares only the start, so the message may go on after the expected text.
        Assert.Contains(Found.Value, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Boot_scenes_the_older_front_ends_game_scene_and_good_exits_pass()
    {
        // Matches the four rows above: a new fault in the fixtures needs a new row and a new count
        // here.
        Assert.Equal(4, Found.Value.Count);
        Assert.DoesNotContain(Found.Value, p => p.Contains("QVMain.yaml") || p.Contains("OldBoot") || p.Contains("OldGame") || p.Contains("ToZone02"));
    }

    [Fact]
    public void The_shipped_content_is_clean()
    {
        Assert.Empty(SceneContentRules.Validate(ShippedContent.Root));
    }
}
