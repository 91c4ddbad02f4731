using System.Globalization;

namespace Quindle.Game.Core;

/// <summary>
/// Process-wide hub: components register a callback for an event kind and whoever broadcasts that kind calls them
/// all with one argument. It outlives scenes, so every listener removes exactly what it added at teardown.
/// Misuse raises an <see cref="InvalidOperationException"/>; nothing is ever logged here.
/// </summary>
public static class EventCenter
{
    // Keyed by the event kind's number: the framework makes an enum key's comparer by reflection, and its code would be
    // compiled at run time inside a run's first frames.
    private static Dictionary<int, Delegate?>? m_EventTable;

    private static Dictionary<int, Delegate?> Table => m_EventTable ??= new Dictionary<int, Delegate?>();

    public static void AddListener<T>(GameEventType eventType, CallBack<T> callBack)
    {
        var table = Table;
        table.TryGetValue((int)eventType, out var current);
        if (current is not null && current.GetType() != callBack.GetType())
        {
            throw new InvalidOperationException(Format(
                "添加监听错误：当前尝试为事件类型{0}添加不同的委托，原本的委托是{1}，现要添加的委托是{2}",
                eventType,
                TypeName(current.GetType()),
                TypeName(callBack.GetType())));
        }

        // Delegates are immutable: a broadcast under way keeps calling the list it started with.
        table[(int)eventType] = Delegate.Combine(current, callBack);
    }

    public static void RemoveListener<T>(GameEventType eventType, CallBack<T> callBack)
    {
        var table = Table;
        if (!table.TryGetValue((int)eventType, out var current))
        {
            throw new InvalidOperationException(Format("移除监听错误：不存在事件{0}", eventType));
        }

        if (current is null)
        {
            throw new InvalidOperationException(Format("移除监听错误：事件{0}不存在委托", eventType));
        }

        if (current.GetType() != callBack.GetType())
        {
            throw new InvalidOperationException(Format(
                "移除监听错误：尝试为事件{0}移除不同的委托，原先的委托为{1}，现在要移除的委托为{2}",
                eventType,
                TypeName(current.GetType()),
                TypeName(callBack.GetType())));
        }

        // Removes the last occurrence; an absent callback leaves the list as it is.
        var remaining = Delegate.Remove(current, callBack);
        if (remaining is null)
        {
            table.Remove((int)eventType);
        }
        else
        {
            table[(int)eventType] = remaining;
        }
    }

    public static void Broadcast<T>(GameEventType eventType, T arg)
    {
        if (m_EventTable is null || !m_EventTable.TryGetValue((int)eventType, out var current))
        {
            return;
        }

        if (current is CallBack<T> callBack)
        {
            callBack(arg);
        }
        else
        {
            throw new InvalidOperationException(Format("事件广播错误：事件{0}存在不同的委托类型", eventType));
        }
    }

    /// <summary>Empties the table, as in a fresh process (tests only).</summary>
    internal static void ResetForTests() => m_EventTable = null;

    /// <summary>How many entries the table holds (tests only).</summary>
    internal static int EntryCount => m_EventTable?.Count ?? 0;

    internal static bool HasEntry(GameEventType eventType) => m_EventTable?.ContainsKey((int)eventType) ?? false;

    /// <summary>The combined callback registered for an event kind, or null (tests only).</summary>
    internal static Delegate? Registered(GameEventType eventType) =>
        m_EventTable is not null && m_EventTable.TryGetValue((int)eventType, out var current) ? current : null;

    private static string Format(string message, GameEventType eventType, string? registered = null, string? given = null) =>
        string.Format(CultureInfo.InvariantCulture, message, eventType.ToString(), registered, given);

    /// <summary>A readable type name such as "CallBack&lt;String&gt;".</summary>
    private static string TypeName(Type type)
    {
        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        if (tick >= 0)
        {
            name = name[..tick];
        }

        return name + "<" + string.Join(",", type.GetGenericArguments().Select(TypeName)) + ">";
    }
}
