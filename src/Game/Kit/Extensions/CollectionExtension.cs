using System.Text;

namespace Pelk;

/// <summary>Small operations on lists and dictionaries.</summary>
public static class CollectionExtension
{
    public static int Sum(this List<int>? list)
    {
        if (list == null) return 0;
        int sum = 0;
        foreach (var v in list) sum += v;
        return sum;
    }

    /// <summary>The elements' texts joined by <paramref name="divider"/>; "" for a missing list.</summary>
    public static string MakeString<T>(this IEnumerable<T>? items, string divider)
    {
        if (items == null) return "";
        var sb = new StringBuilder();
        bool first = true;
        foreach (var item in items)
        {
            if (!first) sb.Append(divider);
            sb.Append(item is IFormattable f ? f.ToString(null, System.Globalization.CultureInfo.InvariantCulture) : item?.ToString());
            first = false;
        }
        return sb.ToString();
    }

    public static bool IsNullOrEmpty<T>(this ICollection<T>? list) => list == null || list.Count == 0;

    public static bool IsNullOrEmpty<TKey, TValue>(this Dictionary<TKey, TValue>? dictionary) where TKey : notnull =>
        dictionary == null || dictionary.Count == 0;

    /// <summary>Shuffles the list in place (Fisher-Yates).</summary>
    public static void Shuffle<T>(this IList<T>? list, Random? random = null)
    {
        if (list == null) return;
        random ??= Random.Shared;
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static IEnumerable<T> ToEnumerable<T>(this T item)
    {
        yield return item;
    }

    /// <summary>A random element; the type's default for a missing or empty list.</summary>
    public static T? GetRandomPos<T>(this IList<T>? list, Random? random = null)
    {
        if (list == null || list.Count == 0) return default;
        return list[(random ?? Random.Shared).Next(list.Count)];
    }

    /// <summary>The elements before <paramref name="index"/> and those from it on (the index is clamped to the list).</summary>
    public static (List<T> First, List<T> Second) Split<T>(this IList<T>? list, int index)
    {
        if (list == null) return ([], []);
        index = Math.Clamp(index, 0, list.Count);
        var first = new List<T>(index);
        var second = new List<T>(list.Count - index);
        for (int i = 0; i < list.Count; i++) (i < index ? first : second).Add(list[i]);
        return (first, second);
    }

    /// <summary>A new list with the elements of <paramref name="first"/> and then those of <paramref name="second"/>.</summary>
    public static List<T> Join<T>(this IEnumerable<T>? first, IEnumerable<T>? second)
    {
        var result = new List<T>();
        if (first != null) result.AddRange(first);
        if (second != null) result.AddRange(second);
        return result;
    }
}
