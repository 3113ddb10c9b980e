namespace Waketrail.Game.Puzzles;

/// <summary>
/// Array edits that return a new array and leave their input untouched, so content-held arrays are replaced
/// whole. A missing input array counts as empty, and an index outside the array leaves a plain copy (with a
/// warning) rather than throwing inside an editor or frame callback.
/// </summary>
public static class ArrayHelper
{
    /// <summary><paramref name="p_count"/> copies of <paramref name="p_initialValue"/>; none for a count below 1.</summary>
    public static T[] Create<T>(int p_count, T p_initialValue)
    {
        if (p_count <= 0) return [];
        var result = new T[p_count];
        Array.Fill(result, p_initialValue);
        return result;
    }

    /// <summary>The same elements in a new array; no array in, no array out.</summary>
    public static T[]? Copy<T>(T[]? source) => source is null ? null : (T[])source.Clone();

    /// <summary>The elements of <paramref name="p_list"/>, then <paramref name="p_n"/>.</summary>
    public static T[] Add<T>(T p_n, T[]? p_list)
    {
        int length = p_list?.Length ?? 0;
        var result = new T[length + 1];
        if (length > 0) Array.Copy(p_list!, result, length);
        result[length] = p_n;
        return result;
    }

    /// <summary>The elements of <paramref name="p_list"/> without the one at <paramref name="p_index"/>.</summary>
    public static T[] Remove<T>(int p_index, T[]? p_list)
    {
        if (p_list is null) return [];
        if ((uint)p_index >= (uint)p_list.Length)
        {
            Log.Warning($"ArrayHelper.Remove: index {p_index} is outside an array of {p_list.Length}; nothing removed.");
            return (T[])p_list.Clone();
        }
        var result = new T[p_list.Length - 1];
        Array.Copy(p_list, 0, result, 0, p_index);
        Array.Copy(p_list, p_index + 1, result, p_index, p_list.Length - p_index - 1);
        return result;
    }

    /// <summary>The elements of <paramref name="p_list"/>, then those of <paramref name="p_nList"/>.</summary>
    public static Vector3[] Merge(Vector3[]? p_nList, Vector3[]? p_list)
    {
        p_list ??= [];
        p_nList ??= [];
        var result = new Vector3[p_list.Length + p_nList.Length];
        p_list.CopyTo(result, 0);
        p_nList.CopyTo(result, p_list.Length);
        return result;
    }

    /// <summary>The elements of <paramref name="p_list"/> whose index is not listed in <paramref name="index_list"/>, in order.</summary>
    public static Vector3[] Remove(Vector3[]? p_list, int[]? index_list)
    {
        if (p_list is null) return [];
        if (index_list is null || index_list.Length == 0) return (Vector3[])p_list.Clone();
        var drop = new bool[p_list.Length];
        foreach (int i in index_list)
            if ((uint)i < (uint)p_list.Length) drop[i] = true;
        var kept = new List<Vector3>(p_list.Length);
        for (int i = 0; i < p_list.Length; i++)
            if (!drop[i]) kept.Add(p_list[i]);
        return kept.ToArray();
    }
}
