using System.Runtime.InteropServices;

namespace Quindle.Platform.Collections;

/// <summary>
/// Finding an object in a list by reference. The list's own search calls the virtual <c>Equals</c> for every element
/// it passes; for types that keep object identity (none of these overrides it) this gives the same index without
/// the calls, which counts when a scene of hundreds of objects is torn down one object at a time.
/// </summary>
internal static class ReferenceList
{
    public static int IndexOfReference<T>(this List<T> list, T item)
        where T : class
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
        {
            if (ReferenceEquals(span[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Removes the first occurrence of <paramref name="item"/>, as <see cref="List{T}.Remove"/> does.</summary>
    public static bool RemoveReference<T>(this List<T> list, T item)
        where T : class
    {
        var i = list.IndexOfReference(item);
        if (i < 0)
        {
            return false;
        }

        list.RemoveAt(i);
        return true;
    }
}
