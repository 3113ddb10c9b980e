using Waketrail.Engine.Content;

namespace Waketrail.Engine.Tests.Content;

public sealed class ContentValidatorTests
{
    [Fact]
    public void The_fixture_content_is_clean()
    {
        Assert.Empty(ContentValidator.Validate(ContentFixture.Root, [typeof(Probe).Assembly]));
    }

    [Fact]
    public void A_broken_copy_reports_every_error_with_file_and_line()
    {
        using var content = new TempContent(
            ("Scenes/A.yaml", "- name: A\n  components:\n    - Probe:\n        speed: fast\n        text: Data/missing\n"),
            ("Scenes/B.yaml", "- template: Templates/Bad\n"),
            ("Templates/Bad.yaml", "name: Bad\nlayer: Nowhere\n"),
            ("Templates/Good.yaml", "name: Good\ncomponents:\n  - Probe: {data: DataAssets/Broken}\n"),
            ("DataAssets/Broken.asset.yaml", "type: ProbeData\njump: high\n"),
            ("Data/readme.txt", "not content to check"));
        var world = ContentFixture.NewWorld(out _, content.Root);
        var errors = ContentValidator.Validate(world);
        Assert.Equal(
        [
            "DataAssets/Broken.asset.yaml:2:7: expected a number for ProbeData.jump, found 'high'",
            "Scenes/A.yaml:4:16: expected a number for Probe.speed, found 'fast'",
            "Scenes/A.yaml:5:15: expected a resource path of a TextAsset for Probe.text, found 'Data/missing', which does not exist",
            "Scenes/B.yaml:1:13: expected a template that loads, found 'Templates/Bad' with 1 error(s)",
            "Templates/Bad.yaml:2:8: expected a layer name",
            "Templates/Good.yaml:3:19: expected a ProbeData that loads, found 'DataAssets/Broken'",
        ], errors.Select(e => Cut(e.ToString())));
    }

    // The tail of each message (the layer list, the reasons) is checked by the error tests; here the place counts.
    private static string Cut(string error)
    {
        foreach (var stop in new[] { ": Resource", " (first:", " (Default", ", which has" })
        {
            int i = error.IndexOf(stop, StringComparison.Ordinal);
            if (i > 0) return error[..i];
        }
        return error;
    }
}
