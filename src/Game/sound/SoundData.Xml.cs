using System.Globalization;
using System.Text;
using System.Xml;
using Waketrail.Engine.Audio;

namespace Waketrail.Game.Sounds;

public partial class SoundData
{
    // The shipped file is read on every machine: numbers use one fixed format, whatever the player's locale.
    private static readonly CultureInfo Numbers = CultureInfo.InvariantCulture;

    /// <summary>Most entries a database may announce: a damaged "length" must not reserve memory without bound.</summary>
    public const int MaxEntries = 10_000;

    /// <summary>Most loop points one entry may announce.</summary>
    public const int MaxLoops = 1_000;

    /// <summary>
    /// Fills the database from the text resource "Data/soundData" and loads the clips of its short sounds (effects,
    /// UI); music, most of the audio by far, loads when it is first played. Without the
    /// resource the database holds one "NewSound". A malformed file is logged with its file, line and column, the
    /// entries read so far stay, and no clip is loaded ahead; the result is then false.
    /// </summary>
    public bool LoadData()
    {
        xmlFilePath = Path.Combine(Application.PersistentDataPath, dataDirectory.Trim('/'));
        var text = ResourceManager.Load<TextAsset>(dataPath)?.Text;
        if (text is null)
        {
            AddSound("NewSound", string.Empty, string.Empty);
            return true;
        }
        var context = new ContentReadContext(World.Current.Resources.DisplayFile(typeof(TextAsset), dataPath));
        Read(text, context);
        foreach (var d in context.Diagnostics)
        {
            if (d.IsError) Log.Error(d.ToString());
            else Log.Warning(d.ToString());
        }
        if (context.HasErrors) return false;
        // The short sounds decode on workers at once; the loads below then only wait for the slowest. A piece of
        // music is read when it first plays (a plain copy of its samples, well under a millisecond), so the pieces
        // of zones not visited are never held.
        var paths = new List<string>();
        foreach (var entry in soundClips)
            if (entry is not null && entry.playType != SoundPlayType.BGM) paths.Add(entry.clipPath + entry.clipName);
        Resources.Prefetch<AudioClip>(paths);
        foreach (var entry in soundClips)
            if (entry is not null && entry.playType != SoundPlayType.BGM) entry.PreEnter();
        return true;
    }

    /// <summary>
    /// Reads database text into this database, stopping at the first problem (put into the context with its place);
    /// the entries read before it stay.
    /// </summary>
    public void Read(string text, ContentReadContext context)
    {
        // DTDs stay prohibited (the default): no entity can expand without bound.
        using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { IgnoreComments = true, IgnoreWhitespace = true });
        var at = (IXmlLineInfo)reader;
        int line = 0, column = 0;
        try
        {
            Read(reader, ref line, ref column);
        }
        catch (Exception ex) when (ex is XmlException or FormatException or OverflowException or ArgumentException or InvalidDataException)
        {
            // XML faults carry their own place; ours are at the element being read.
            var suggestion = (ex as NameFault)?.Suggestion;
            if (ex is XmlException xml && xml.LineNumber > 0) context.Error(xml.LineNumber, xml.LinePosition, Trim(xml.Message));
            else if (line > 0) context.Error(line, column, ex.Message, suggestion);
            else context.Error(at.LineNumber, at.LinePosition, ex.Message, suggestion);
        }
    }

    // XmlException messages end with their place, which the diagnostic already gives.
    private static string Trim(string message)
    {
        int i = message.IndexOf(" Line ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    private void Read(XmlReader reader, ref int line, ref int column)
    {
        var at = (IXmlLineInfo)reader;
        int index = 0;
        SoundClip? entry = null;
        var seen = new HashSet<int>();
        reader.Read();
        while (!reader.EOF)
        {
            if (reader.NodeType != XmlNodeType.Element)
            {
                if (reader.NodeType == XmlNodeType.EndElement && reader.Name == CLIP && entry is null) throw new InvalidDataException("an entry without \"id\"");
                reader.Read();
                continue;
            }
            string element = reader.Name;
            (line, column) = (at.LineNumber, at.LinePosition);
            switch (element)
            {
                case LENGTH:
                    int length = int.Parse(reader.ReadElementContentAsString(), NumberStyles.Integer, Numbers);
                    if (length is < 0 or > MaxEntries) throw new InvalidDataException($"the length {length} lies outside 0..{MaxEntries}");
                    names = new string[length];
                    soundClips = new SoundClip[length];
                    continue;
                case ID:
                    index = int.Parse(reader.ReadElementContentAsString(), NumberStyles.Integer, Numbers);
                    if (names is null || (uint)index >= (uint)names.Length)
                        throw new InvalidDataException($"id {index} lies outside the {names?.Length ?? 0} entries announced by \"length\"");
                    if (!seen.Add(index)) throw new InvalidDataException($"id {index} is given to two entries");
                    entry = new SoundClip { realID = index };
                    soundClips[index] = entry;
                    continue;
                case NAME:
                    if (entry is null) throw new InvalidDataException("\"name\" before the entry's \"id\"");
                    names![index] = reader.ReadElementContentAsString();
                    continue;
                case CLIP:
                    // Each entry names its own id first; without one its values would land on the entry before.
                    if (reader.IsEmptyElement) throw new InvalidDataException("an entry without \"id\"");
                    entry = null;
                    reader.Read();
                    continue;
                case SOUND:
                case CHECKTIMECOUNT:
                    reader.Read();
                    continue;
            }
            if (!IsEntryElement(element))
            {
                // Unknown elements carry nothing for us; their children are looked at like any others.
                reader.Read();
                continue;
            }
            if (entry is null) throw new InvalidDataException($"\"{element}\" before the entry's \"id\"");
            ReadEntryElement(entry, element, reader.ReadElementContentAsString());
        }
    }

    private static bool IsEntryElement(string element) => element is LOOPS or MAXVOL or PITCH or DOPPLERLEVEL or ROLLOFFMODE
        or MINDISTANCE or MAXDISTANCE or SPATIALBLEND or LOOP or CLIPPATH or CLIPNAME or CHECKTIME or SETTIME or TYPE;

    private void ReadEntryElement(SoundClip entry, string element, string text)
    {
        switch (element)
        {
            case LOOPS:
                int loops = int.Parse(text, NumberStyles.Integer, Numbers);
                if (loops is < 0 or > MaxLoops) throw new InvalidDataException($"the number of loops {loops} lies outside 0..{MaxLoops}");
                entry.checkTime = new float[loops];
                entry.setTime = new float[loops];
                break;
            case MAXVOL: entry.maxVolume = Real(text); break;
            case PITCH: entry.pitch = Real(text); break;
            case DOPPLERLEVEL: entry.dopplerLevel = Real(text); break;
            case ROLLOFFMODE: entry.audioRolloffMode = Member<AudioRolloffMode>(text); break;
            case MINDISTANCE: entry.minDistance = Real(text); break;
            case MAXDISTANCE: entry.maxDistance = Real(text); break;
            case SPATIALBLEND: entry.spatialBlend = Real(text); break;
            case LOOP: entry.isLoop = true; break;
            case CLIPPATH: entry.clipPath = text; break;
            case CLIPNAME: entry.clipName = text; break;
            case CHECKTIME: SetLoopTime(true, entry, text); break;
            case SETTIME: SetLoopTime(false, entry, text); break;
            case TYPE: entry.playType = Member<SoundPlayType>(text); break;
        }
    }

    // NaN, infinities and numbers past a float's range are refused: they would make the mixer's output non-finite.
    private static float Real(string text) => float.TryParse(text, NumberStyles.Float, Numbers, out var value) && float.IsFinite(value)
        ? value
        : throw new FormatException($"\"{text}\" is not a finite number");

    // Exact member names only: "bgm" is not "BGM", and numbers are not names.
    private static T Member<T>(string text) where T : struct, Enum
    {
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, text, StringComparison.Ordinal)) return Enum.Parse<T>(name);
        throw new NameFault($"\"{text}\" is not one of {string.Join(", ", Enum.GetNames<T>())}", ContentReadContext.Suggest(text, Enum.GetNames<T>()));
    }

    private sealed class NameFault(string message, string? suggestion) : FormatException(message)
    {
        public string? Suggestion { get; } = suggestion;
    }

    private void SetLoopTime(bool _isCheck, SoundClip _clip, string _times)
    {
        if (string.IsNullOrEmpty(_times)) return;
        var target = _isCheck ? _clip.checkTime : _clip.setTime;
        int k = 0;
        foreach (var piece in _times.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (k >= target.Length)
                throw new InvalidDataException($"more loop times than the {target.Length} announced by \"loops\"");
            target[k++] = Real(piece);
        }
    }

    private string WriteFolder() => xmlFilePath.Length != 0
        ? xmlFilePath
        : Path.Combine(Application.PersistentDataPath, dataDirectory.Trim('/'));

    /// <summary>
    /// Writes the database as "soundData.xml" (UTF-16, the reader's format) below the persistent data folder.
    /// The file is written aside and then moved over the old one, so a failed write never leaves half a file.
    /// </summary>
    public bool SaveData()
    {
        string folder = WriteFolder();
        string target = Path.Combine(folder, xmlFileName);
        string temp = target + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var writer = XmlWriter.Create(stream, new XmlWriterSettings { Encoding = new UnicodeEncoding(false, true), Indent = false }))
                Write(writer);
            File.Move(temp, target, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or XmlException or ArgumentException)
        {
            Log.Error($"Sound database could not be written to \"{target}\": {ex.Message}");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    private void Write(XmlWriter writer)
    {
        writer.WriteStartDocument();
        writer.WriteStartElement(SOUND);
        // An emptied database (no names) is written as zero entries.
        int count = names?.Length ?? 0;
        writer.WriteElementString(LENGTH, count.ToString(Numbers));
        writer.WriteWhitespace(NEWLINE);
        for (int i = 0; i < count; i++)
        {
            var entry = i < soundClips.Length && soundClips[i] is { } e ? e : new SoundClip();
            writer.WriteStartElement(CLIP);
            writer.WriteElementString(ID, i.ToString(Numbers));
            writer.WriteElementString(NAME, names![i] ?? string.Empty);
            writer.WriteElementString(LOOPS, entry.checkTime.Length.ToString(Numbers));
            writer.WriteElementString(MAXVOL, Text(entry.maxVolume));
            writer.WriteElementString(PITCH, Text(entry.pitch));
            writer.WriteElementString(DOPPLERLEVEL, Text(entry.dopplerLevel));
            writer.WriteElementString(ROLLOFFMODE, entry.audioRolloffMode.ToString());
            writer.WriteElementString(MINDISTANCE, Text(entry.minDistance));
            writer.WriteElementString(MAXDISTANCE, Text(entry.maxDistance));
            writer.WriteElementString(SPATIALBLEND, Text(entry.spatialBlend));
            if (entry.isLoop) writer.WriteElementString(LOOP, "true");
            writer.WriteElementString(CLIPPATH, entry.clipPath);
            writer.WriteElementString(CLIPNAME, entry.clipName);
            writer.WriteElementString(CHECKTIMECOUNT, entry.checkTime.Length.ToString(Numbers));
            writer.WriteElementString(CHECKTIME, Times(entry.checkTime));
            writer.WriteElementString(SETTIME, Times(entry.setTime));
            writer.WriteElementString(TYPE, entry.playType.ToString());
            writer.WriteEndElement();
        }
        writer.WriteEndElement();
        writer.WriteEndDocument();
    }

    private static string Text(float value) => value.ToString(Numbers);

    private static string Times(float[] times)
    {
        var text = new StringBuilder();
        foreach (var t in times) text.Append(Text(t)).Append('/');
        return text.ToString();
    }
}
