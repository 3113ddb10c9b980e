namespace Waketrail.Game.Sounds;

/// <summary>Base of the game's editable databases: the display names of the entries, by entry number.</summary>
public class BaseData : DataAsset
{
    public const string ID = "id";
    public const string NAME = "name";
    public const string LENGTH = "length";
    public const string NEWLINE = "\n";

    /// <summary>Display name of each entry; none when the database is empty.</summary>
    public string[]? names;

    public int GetDataCount() => names is null ? 0 : names.Length;

    /// <summary>
    /// The names for a picker, optionally as "3:Title"; names that do not contain <paramref name="filterWord"/>
    /// (any letter case) leave empty slots so positions stay the entry numbers.
    /// </summary>
    public string?[] GetNameList(bool ShowID, string filterWord)
    {
        if (names is null) return [];
        var list = new string?[names.Length];
        string filter = (filterWord ?? string.Empty).ToLowerInvariant();
        for (int i = 0; i < names.Length; i++)
        {
            string name = names[i] ?? string.Empty;
            if (filter.Length != 0 && !name.ToLowerInvariant().Contains(filter, StringComparison.Ordinal)) continue;
            list[i] = ShowID ? i + ":" + name : name;
        }
        return list;
    }

    public virtual void RemoveData(int index) { }

    public virtual void CopyData(int index) { }
}
