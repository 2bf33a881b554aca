/// <summary>Search and visit operations over a fixed array, in index order. A missing callback finds nothing and visits nothing.</summary>
public static class ArrayExtension
{
    /// <summary>The first element that <paramref name="predicate"/> accepts; default when none does or the predicate is null.</summary>
    public static T? Find<T>(this T[] array, Predicate<T>? predicate)
    {
        int index = array.IndexOf(predicate);
        return index < 0 ? default : array[index];
    }

    /// <summary>The index of the first element that <paramref name="predicate"/> accepts; -1 when none does or the predicate is null.</summary>
    public static int IndexOf<T>(this T[] array, Predicate<T>? predicate)
    {
        if (predicate is null) return -1;
        for (int i = 0; i < array.Length; i++)
            if (predicate(array[i])) return i;
        return -1;
    }

    public static void ForEach<T>(this T[] array, Action<T>? action)
    {
        if (action is null) return;
        for (int i = 0; i < array.Length; i++) action(array[i]);
    }

    /// <summary>Calls <paramref name="action"/> with each element and its index.</summary>
    public static void ForEach<T>(this T[] array, Action<T, int>? action)
    {
        if (action is null) return;
        for (int i = 0; i < array.Length; i++) action(array[i], i);
    }
}
