namespace Tinderbox;

/// <summary>Random picks and in-place shuffles drawn from the world's seeded random source, so runs with one seed repeat.</summary>
public static class RandomEx
{
    /// <summary>A uniformly chosen element; the array must not be empty.</summary>
    public static T Range<T>(T[] array) => array[GameRandom.Range(0, array.Length)];

    /// <summary>A uniformly chosen element; the list must not be empty.</summary>
    public static T Range<T>(List<T> list) => list[GameRandom.Range(0, list.Count)];

    /// <summary>
    /// Fisher–Yates with byte draws: a byte is redrawn until it falls below the largest multiple of n under 255,
    /// so taking it mod n favours no position and every order is equally likely. Lists longer than 255 have no such
    /// multiple (a byte draw could never be accepted), so they draw the index from the whole range instead.
    /// </summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k;
            if (n > byte.MaxValue)
            {
                k = GameRandom.Range(0, n);
            }
            else
            {
                int limit = n * (byte.MaxValue / n);
                int draw;
                do draw = GameRandom.Range(0, 256);
                while (draw >= limit);
                k = draw % n;
            }
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
