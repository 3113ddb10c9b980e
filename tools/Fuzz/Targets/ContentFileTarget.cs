using Waketrail.Engine.Content;

namespace Waketrail.Tools.Fuzz.Targets;

/// <summary>A content file read through the resource loader (YAML kinds) or through a game file reader (sound database, CSV).</summary>
public sealed class ContentFileTarget : IFuzzTarget
{
    private readonly string _file;
    private readonly Func<string, IReadOnlyList<ContentDiagnostic>> _read;

    private ContentFileTarget(string name, string file, string[] seeds, Func<string, IReadOnlyList<ContentDiagnostic>> read)
    {
        Name = name;
        _file = file;
        SeedPatterns = seeds;
        _read = read;
    }

    public string Name { get; }

    public IReadOnlyList<string> SeedPatterns { get; }

    /// <summary>A kind the loader reads as <typeparamref name="T"/>.</summary>
    public static ContentFileTarget Loaded<T>(string name, string file, params string[] seeds) where T : class =>
        new(name, file, seeds, resource =>
        {
            Scratch.World.Resources.Load(typeof(T), resource, out var asset);
            var problems = Scratch.World.Resources.GetDiagnostics(resource);
            if (asset is null == !problems.Any(p => p.IsError)) throw new ReaderFaultException($"asset {(asset is null ? "none" : "given")} with {problems.Count} problem(s)");
            return problems;
        });

    /// <summary>A kind the game reads itself, checked through its file reader as the validator does.</summary>
    public static ContentFileTarget Checked(Func<IContentFileReader> reader, string name, string file, params string[] seeds) =>
        new(name, file, seeds, resource =>
        {
            var context = new ContentReadContext(file);
            reader().Check(Scratch.World, resource, context);
            return context.Diagnostics;
        });

    public void Run(byte[] input)
    {
        Scratch.Write(_file, input);
        var problems = _read(_file[.._file.IndexOf('.')]);
        Scratch.RequireRefusalsOnly(problems);
    }
}
