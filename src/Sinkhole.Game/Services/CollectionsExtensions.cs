using Sinkhole.Engine;

namespace Velmora;

/// <summary>Shuffling, random picks and removal of missing entries for lists and arrays, drawn from the game's random generator.</summary>
public static class CollectionsExtensions
{
    /// <summary>Shuffles the list in place (Fisher–Yates from the last position down to 1).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var random = Runtime.Random;
        for (int i = list.Count - 1; i >= 1; i--)
        {
            int j = random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Shuffles the array in place (Fisher–Yates from the last position down to 1).</summary>
    public static void Shuffle<T>(this T[] array) => Shuffle((IList<T>)array);

    /// <summary>A uniformly random index in [0, count); the list must not be empty.</summary>
    public static int GetRandomIndex<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new InvalidOperationException("GetRandomIndex on an empty collection");
        return Runtime.Random.Range(0, list.Count);
    }

    /// <summary>A uniformly random index in [0, length); the array must not be empty.</summary>
    public static int GetRandomIndex<T>(this T[] array) => GetRandomIndex((IList<T>)array);

    /// <summary>A uniformly random element; the list must not be empty.</summary>
    public static T GetRandomItem<T>(this IList<T> list) => list[GetRandomIndex(list)];

    /// <summary>A uniformly random element; the array must not be empty.</summary>
    public static T GetRandomItem<T>(this T[] array) => array[GetRandomIndex(array)];

    /// <summary>A new list without the missing (null or destroyed) elements, in the same order.</summary>
    public static List<T> RemoveNullElements<T>(this List<T> list)
    {
        var result = new List<T>(list.Count);
        foreach (var item in list) if (!IsMissing(item)) result.Add(item);
        return result;
    }

    /// <summary>A new array without the missing (null or destroyed) elements, in the same order.</summary>
    public static T[] RemoveNullElements<T>(this T[] array)
    {
        var result = new List<T>(array.Length);
        foreach (var item in array) if (!IsMissing(item)) result.Add(item);
        return result.ToArray();
    }

    // scene objects and components count as missing once destroyed, like a dropped reference
    static bool IsMissing<T>(T item) => item switch
    {
        null => true,
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };
}
