namespace Quindle.Platform.Input;

/// <summary>Copies of the sets of held keys and buttons, made every frame.</summary>
internal static class HeldSet
{
    /// <summary>
    /// Makes <paramref name="into"/> hold what <paramref name="from"/> holds, element by element: `UnionWith` walks
    /// its argument through the interface, whose code for the game's key type is compiled at run time (and boxes
    /// the enumerator of a set that is not empty).
    /// </summary>
    public static void Copy<T>(HashSet<T> from, HashSet<T> into)
    {
        into.Clear();
        foreach (var item in from)
        {
            into.Add(item);
        }
    }
}
