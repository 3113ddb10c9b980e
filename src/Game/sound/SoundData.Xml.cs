using System.Globalization;
using System.Text;
using System.Xml;
using Waketrail.Engine.Audio;

public partial class SoundData
{
    // The shipped file is read on every machine: numbers use one fixed format, whatever the player's locale.
    private static readonly CultureInfo Numbers = CultureInfo.InvariantCulture;

    /// <summary>
    /// Fills the database from the text resource "Data/soundData" and loads every entry's clip. Without the
    /// resource the database holds one "NewSound". A malformed file is logged with its line and position, the
    /// entries read so far stay, and no clip is loaded ahead; the result is then false.
    /// </summary>
    public bool LoadData()
    {
        xmlFilePath = Path.Combine(Application.PersistentDataPath, dataDirectory.Trim('/'));
        var text = QV.ResourceManager.Load<TextAsset>(dataPath)?.Text;
        if (text is null)
        {
            AddSound("NewSound", string.Empty, string.Empty);
            return true;
        }
        var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { IgnoreComments = true, IgnoreWhitespace = true });
        var at = new ElementStart();
        try
        {
            Read(reader, ref at);
        }
        catch (Exception ex) when (ex is XmlException or FormatException or OverflowException or ArgumentException or InvalidDataException)
        {
            // Broken XML is reported where the parser stopped; a bad value at the start of the element that holds it,
            // since reading the value has already moved the reader past the element.
            if (ex is XmlException xml) at = new ElementStart(xml.LineNumber, xml.LinePosition);
            Log.Error($"Sound database \"{dataPath}\" is malformed at line {at.Line}, position {at.Position}: {ex.Message}");
            return false;
        }
        finally
        {
            reader.Dispose();
        }
        // Every clip decodes on a worker at once; the loads below then only wait for the slowest.
        var paths = new List<string>();
        foreach (var entry in soundClips)
            if (entry is not null) paths.Add(entry.clipPath + entry.clipName);
        Resources.Prefetch<AudioClip>(paths);
        foreach (var entry in soundClips) entry?.PreEnter();
        return true;
    }

    /// <summary>Line and position of the element being read, for the error message.</summary>
    private readonly record struct ElementStart(int Line, int Position);

    private void Read(XmlReader reader, ref ElementStart at)
    {
        int index = 0;
        SoundClip? entry = null;
        var lines = (IXmlLineInfo)reader;
        reader.Read();
        while (!reader.EOF)
        {
            if (reader.NodeType != XmlNodeType.Element)
            {
                reader.Read();
                continue;
            }
            at = new ElementStart(lines.LineNumber, lines.LinePosition);
            string element = reader.Name;
            switch (element)
            {
                case LENGTH:
                    int length = int.Parse(reader.ReadElementContentAsString(), NumberStyles.Integer, Numbers);
                    if (length < 0) throw new InvalidDataException("the length is negative");
                    names = new string[length];
                    soundClips = new SoundClip[length];
                    continue;
                case ID:
                    index = int.Parse(reader.ReadElementContentAsString(), NumberStyles.Integer, Numbers);
                    if (names is null || (uint)index >= (uint)names.Length)
                        throw new InvalidDataException($"id {index} lies outside the {names?.Length ?? 0} entries announced by \"length\"");
                    entry = new SoundClip { realID = index };
                    soundClips[index] = entry;
                    continue;
                case NAME:
                    if (names is null || (uint)index >= (uint)names.Length) throw new InvalidDataException("\"name\" before \"length\"");
                    names[index] = reader.ReadElementContentAsString();
                    continue;
                case SOUND:
                case CLIP:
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
            if (entry is null) throw new InvalidDataException($"\"{element}\" before the first \"id\"");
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
                if (loops < 0) throw new InvalidDataException("the number of loops is negative");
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

    private static float Real(string text) => float.Parse(text, NumberStyles.Float, Numbers);

    // Exact member names only: "bgm" is not "BGM", and numbers are not names.
    private static T Member<T>(string text) where T : struct, Enum
    {
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, text, StringComparison.Ordinal)) return Enum.Parse<T>(name);
        throw new FormatException($"\"{text}\" is not one of {string.Join(", ", Enum.GetNames<T>())}");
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
