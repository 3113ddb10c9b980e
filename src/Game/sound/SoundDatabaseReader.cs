using Waketrail.Engine.Audio;

namespace Waketrail.Game.Sounds;

/// <summary>
/// The sound database as a kind of content: the validator reads "Data/soundData.xml" with the database's own
/// reader and checks that every entry's clip is there.
/// </summary>
public sealed class SoundDatabaseReader : IContentFileReader
{
    public bool Reads(string file) => file == "Data/soundData.xml";

    public void Check(World world, string resourcePath, ContentReadContext context)
    {
        var text = world.Resources.Load<TextAsset>(resourcePath)?.Text;
        if (text is null) return; // the loader has the reason
        var db = new SoundData();
        db.Read(text, context);
        if (context.HasErrors) return;
        for (int i = 0; i < db.soundClips.Length; i++)
        {
            // Ids may be left free (the shipped file keeps a few for later sounds).
            if (db.soundClips[i] is not { } entry) continue;
            if (entry.clipPath.Length + entry.clipName.Length == 0) continue;
            var path = entry.clipPath + entry.clipName;
            if (world.Resources.Locate(typeof(AudioClip), path) != ResourceLookup.Found)
                context.Error(0, 0, $"expected the clip of entry {i} ('{db.names?[i]}') at '{path}', found none",
                    ContentReadContext.Suggest(path, world.Resources.NearbyResources(typeof(AudioClip), path)));
        }
    }
}
