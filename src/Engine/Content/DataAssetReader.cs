/*
 * Turns the parsed YAML of one file into a filled DataAsset, or returns null with the reason
 * recorded in the request's context. The order matters: settle the class, check that it can be
 * constructed, read the fields, and only then create the object. Each stage returns early once an
 * error is known, so no half-filled asset leaves the reader.
 */
using YamlDotNet.RepresentationModel;

namespace Waketrail.Engine.Content;

/// <summary>
/// Reads a data asset file (Name.asset.yaml): "type: ClassName" and the record's fields beside it.
/// Without a type line the asked type is used, when it is a concrete class.
/// </summary>
internal static class DataAssetReader
{
    public const string Extension = ".asset.yaml";

    public static DataAsset? Read(ResourceRequest request) =>
        Read(request.World, request.ReadYaml(), request.RequestedType, request.Context);

    private static DataAsset? Read(World world, YamlNode? root, Type requested, ContentReadContext diag)
    {
        if (diag.HasErrors) return null;
        if (root is not YamlMappingNode map)
        {
            diag.Error(root, $"expected a data asset ('type: ClassName' and its fields), found {YamlFile.Describe(root)}");
            return null;
        }
        // Read for its effect: the settings name the layers, so they are loaded before any field
        // value is read.
        _ = world.Resources.ProjectSettings;
        Type? type = null;
        // Without a 'type' key this is a default pair whose Key is null, which the tests below
        // rely on.
        var typeNode = map.Children.FirstOrDefault(kv => kv.Key is YamlScalarNode { Value: "type" });
        if (typeNode.Key is not null)
        {
            if (typeNode.Value is YamlScalarNode { Value: { Length: > 0 } name })
            {
                type = ContentTypes.FindDataAsset(name, out var error, out var suggestion);
                if (type is null) diag.Error(typeNode.Value, error!, suggestion);
            }
            else diag.Error(typeNode.Value, $"expected a data asset class name, found {YamlFile.Describe(typeNode.Value)}");
            if (type is null) return null;
        }
        else if (!requested.IsAbstract && typeof(DataAsset).IsAssignableFrom(requested))
        {
            type = requested;
        }
        else
        {
            diag.Error(map, "expected 'type: ClassName' naming the data asset's class, found no type");
            return null;
        }
        // GetConstructor finds public constructors only; without this check CreateInstance below
        // would throw instead of leaving a diagnostic.
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            diag.Error(typeNode.Value ?? map, $"expected a data asset class with a parameterless constructor, found '{type.Name}'");
            return null;
        }
        var values = new ValueReader(world, diag, allowRefs: false);
        var fields = values.ReadFields(map, type, -1, ["type"]);
        if (diag.HasErrors) return null;
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        new ObjectPlan(type, fields).Fill(asset, new BuildContext(world, null, null, 0));
        return asset;
    }
}
