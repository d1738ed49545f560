using Lanternfield.Engine.Randomness;

namespace CorvaneUtility;

public static class LinqHelpers
{
    /// <summary>A uniformly random selection without repetition, in random order; the input is unchanged.</summary>
    public static List<T> GetRandomElements<T>(IEnumerable<T> list, int elementsCount)
    {
        if (elementsCount <= 0) return new List<T>();
        var keyed = new List<(Guid Key, int Index, T Item)>();
        int i = 0;
        foreach (var item in list) keyed.Add((Rand.NewUuidV4(), i++, item));
        // Stable: equal keys keep their input order.
        keyed.Sort(static (a, b) =>
        {
            int c = a.Key.CompareTo(b.Key);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        var result = new List<T>(Math.Min(elementsCount, keyed.Count));
        for (int k = 0; k < keyed.Count && k < elementsCount; k++) result.Add(keyed[k].Item);
        return result;
    }
}
