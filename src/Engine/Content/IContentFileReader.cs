namespace Waketrail.Engine.Content;

/// <summary>
/// A kind of content file that game code reads itself from a text asset (the sound database, CSV tables). The
/// validator finds every implementation in the assemblies it is given and reads each file the kind claims through
/// it, the same way the game does, so a new kind gets placed errors and validation by being declared.
/// Implementations need a parameterless constructor.
/// </summary>
public interface IContentFileReader
{
    /// <summary>True for the content-relative files of this kind ("Data/soundData.xml", "Table/Entity.csv").</summary>
    bool Reads(string file);

    /// <summary>Reads the file at the resource path as the game would, putting every problem into the context.</summary>
    void Check(World world, string resourcePath, ContentReadContext context);
}
