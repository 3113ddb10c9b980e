namespace Tinderbox;

/// <summary>CSV tables as a kind of content: the validator reads every "Table/*.csv" with the tables' own reader.</summary>
public sealed class CsvTableReader : IContentFileReader
{
    public bool Reads(string file) =>
        file.StartsWith(CsvTableHandler.ResourcePath, StringComparison.Ordinal) && file.EndsWith(".csv", StringComparison.Ordinal);

    public void Check(World world, string resourcePath, ContentReadContext context)
    {
        var text = world.Resources.Load<TextAsset>(resourcePath)?.Text;
        if (text is null) return; // the loader has the reason
        _ = new CsvTableHandler.Table(resourcePath[CsvTableHandler.ResourcePath.Length..], text, context);
    }
}
