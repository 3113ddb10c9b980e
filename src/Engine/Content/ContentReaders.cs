namespace Waketrail.Engine.Content;

/// <summary>The readers of the content kinds the engine itself defines: templates, data assets, text and bytes.</summary>
internal static class ContentReaders
{
    public const string TemplateExtension = ".yaml";

    /// <summary>Text-like files; read as <see cref="TextAsset"/> or as plain bytes.</summary>
    public static readonly string[] TextExtensions = [".txt", ".xml", ".csv", ".json", ".bytes"];

    public static void RegisterBuiltIn(ResourceLoader loader)
    {
        loader.Register<Template>([TemplateExtension], ReadTemplate);
        loader.Register<DataAsset>([DataAssetReader.Extension], DataAssetReader.Read);
        loader.Register<TextAsset>(TextExtensions, r => new TextAsset(Path.GetFileName(r.ResourcePath), r.ReadBytes()));
        loader.Register<byte[]>([".bytes", ".bin", ".txt", ".xml", ".csv", ".json"], r => r.ReadBytes());
    }

    private static Template? ReadTemplate(ResourceRequest request)
    {
        var plan = PlanReader.ReadTemplate(request.World, request.ReadYaml(), request.Context);
        return plan is null ? null : new Template(request.World, request.ResourcePath, plan);
    }
}
