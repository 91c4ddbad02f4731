/*
 * Exercises the static event table through its add, remove and broadcast calls. Small callbacks
 * append a tagged string to _calls, so that list shows who ran, in what order and with which
 * argument. The table outlives a single test, therefore the constructor and Dispose both reset it;
 * xUnit builds a new instance per test, which gives an empty _calls as well. The refusal tests
 * compare whole exception messages, so rewording a message in the table breaks them.
 */
using Quindle.Game.Core;

namespace Quindle.Game.Tests.Core;

public sealed class EventCenterTests : IDisposable
{
    private readonly List<string> _calls = new();

    /// <summary>
    /// Resetting here as well as in Dispose covers listeners left behind by code that ran earlier
    /// in the same process and did not clean up.
    /// </summary>
    public EventCenterTests() => EventCenter.ResetForTests();

    public void Dispose() => EventCenter.ResetForTests();

    [Fact]
    public void Broadcast_without_listeners_does_nothing()
    {
        EventCenter.Broadcast(GameEventType.GamePass, "2 st");
        Assert.Equal(0, EventCenter.EntryCount);
    }

    [Fact]
    public void A_callback_added_twice_runs_twice_and_once_after_one_removal()
    {
        EventCenter.AddListener<string>(GameEventType.GameStart, OnA);
        EventCenter.AddListener<string>(GameEventType.GameStart, OnA);
        EventCenter.Broadcast(GameEventType.GameStart, "Do Game Start");
        Assert.Equal(new[] { "A:Do Game Start", "A:Do Game Start" }, _calls);

        _calls.Clear();
        // A new delegate for the same object and operation counts as the same callback.
        EventCenter.RemoveListener(GameEventType.GameStart, new CallBack<string>(OnA));
        EventCenter.Broadcast(GameEventType.GameStart, "x");
        Assert.Equal(new[] { "A:x" }, _calls);
    }

    [Fact]
    public void Removing_a_callback_never_added_changes_nothing()
    {
        EventCenter.AddListener<string>(GameEventType.GameFail, OnA);
        // The event has an entry, so taking off an unknown callback of the right argument type is
        // silently ignored; only a missing entry or another argument type throws.
        EventCenter.RemoveListener<string>(GameEventType.GameFail, OnB);
        EventCenter.Broadcast(GameEventType.GameFail, "游戏失败");
        Assert.Equal(new[] { "A:游戏失败" }, _calls);
    }

    [Fact]
    public void The_entry_goes_with_its_last_callback_and_removing_again_is_an_error()
    {
        EventCenter.AddListener<string>(GameEventType.GameStart, OnA);
        EventCenter.RemoveListener<string>(GameEventType.GameStart, OnA);
        // The removal below throws because the entry itself is gone, not because OnA is missing
        // from a list.
        Assert.False(EventCenter.HasEntry(GameEventType.GameStart));

        var e = Assert.Throws<InvalidOperationException>(() => EventCenter.RemoveListener<string>(GameEventType.GameStart, OnA));
        Assert.Equal("移除监听错误：不存在事件GameStart", e.Message);
    }

    [Fact]
    public void Callbacks_run_in_order_and_one_added_during_a_broadcast_waits_for_the_next()
    {
        EventCenter.AddListener<string>(GameEventType.Restart, OnA);
        EventCenter.AddListener<string>(GameEventType.Restart, AddsB);
        EventCenter.AddListener<string>(GameEventType.Restart, OnC);

        EventCenter.Broadcast(GameEventType.Restart, "1");
        // AddsB registers OnB while this broadcast is running, yet "B:1" is absent: callbacks
        // added midway do not join the round in progress.
        Assert.Equal(new[] { "A:1", "adds B", "C:1" }, _calls);

        _calls.Clear();
        // Without this removal the second broadcast would run AddsB again and register OnB a
        // second time. OnB now comes after OnC because it was added last.
        EventCenter.RemoveListener<string>(GameEventType.Restart, AddsB);
        EventCenter.Broadcast(GameEventType.Restart, "2");
        Assert.Equal(new[] { "A:2", "C:2", "B:2" }, _calls);
    }

    [Fact]
    public void Another_argument_type_is_refused_and_leaves_the_table_alone()
    {
        EventCenter.AddListener<string>(GameEventType.NextLevel, OnA);

        var add = Assert.Throws<InvalidOperationException>(() => EventCenter.AddListener<int>(GameEventType.NextLevel, OnNumber));
        Assert.Equal("添加监听错误：当前尝试为事件类型NextLevel添加不同的委托，原本的委托是CallBack<String>，现要添加的委托是CallBack<Int32>", add.Message);

        var remove = Assert.Throws<InvalidOperationException>(() => EventCenter.RemoveListener<int>(GameEventType.NextLevel, OnNumber));
        Assert.Equal("移除监听错误：尝试为事件NextLevel移除不同的委托，原先的委托为CallBack<String>，现在要移除的委托为CallBack<Int32>", remove.Message);

        // The literal 5 makes the argument type int, which clashes with the string callback
        // already registered for this event.
        var broadcast = Assert.Throws<InvalidOperationException>(() => EventCenter.Broadcast(GameEventType.NextLevel, 5));
        Assert.Equal("事件广播错误：事件NextLevel存在不同的委托类型", broadcast.Message);

        // After three refusals the string callback still runs exactly once, so none of them
        // removed it, doubled it or replaced the entry.
        EventCenter.Broadcast(GameEventType.NextLevel, "Do Next Level");
        Assert.Equal(new[] { "A:Do Next Level" }, _calls);
    }

    [Fact]
    public void A_failing_callback_ends_the_broadcast_and_reaches_the_broadcaster()
    {
        EventCenter.AddListener<string>(GameEventType.GamePass, OnA);
        EventCenter.AddListener<string>(GameEventType.GamePass, Fails);
        EventCenter.AddListener<string>(GameEventType.GamePass, OnC);

        // Fails stands second of three: OnA has already run and keeps its effect, while OnC is
        // never reached. Assert.Throws wants the exact type, so the exception must arrive
        // unwrapped.
        Assert.Throws<InvalidDataException>(() => EventCenter.Broadcast(GameEventType.GamePass, "1 st"));
        Assert.Equal(new[] { "A:1 st" }, _calls);
    }

    private void OnA(string s) => _calls.Add("A:" + s);

    private void OnB(string s) => _calls.Add("B:" + s);

    private void OnC(string s) => _calls.Add("C:" + s);

    private void OnNumber(int n) => _calls.Add("n");

    private static void Fails(string s) => throw new InvalidDataException(s);

    private void AddsB(string s)
    {
        _calls.Add("adds B");
        EventCenter.AddListener<string>(GameEventType.Restart, OnB);
    }
}
