/*
 * Each piece of work is a record in one of two lists, and the passes over those lists tolerate
 * changes made by the very code they run. Start runs a routine up to its first wait, and Advance
 * stores that wait in the record; RunDue and RunEndOfFrame later test it and call Advance again.
 * Defer looks up a cached delegate by component type and name, and RunDue calls it once game time
 * reaches the due time. Stopping, cancelling and finishing only set flags, so list positions hold
 * during a pass. Compact drops the flagged records and must run outside the passes, which index
 * the lists by a count taken beforehand.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Sequences;

/// <summary>
/// Runs timed sequences (iterator routines that yield <c>null</c> for one frame, <see cref="WaitForSeconds"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, an <see cref="AsyncOperation"/> or a nested routine)
/// and deferred calls of named operations. Both belong to a component and end when it is destroyed.
/// </summary>
public sealed class SequenceScheduler
{
    // A deferred call runs its operation through a delegate made once per component type and name: invoking the
    // method by reflection built a dynamic invoker (compiled at run time) for each operation's first calls.
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> OperationCache = new();

    /// <summary>
    /// The open generic definition of OpenOperation, which FindOperation closes over the type that
    /// declares the operation.
    /// </summary>
    private static readonly MethodInfo OpenOperationMaker =
        typeof(SequenceScheduler).GetMethod(nameof(OpenOperation), BindingFlags.Static | BindingFlags.NonPublic)!;

    private readonly GameHost _host;
    private readonly List<Running> _running = new();
    private readonly List<Deferred> _deferred = new();
    /// <summary>
    /// Filled only by Compact, so a record is not reused while RunDue may still be reading it.
    /// </summary>
    private readonly Stack<Deferred> _deferredPool = new();
    private int _deferredCursorLimit;

    internal SequenceScheduler(GameHost host)
    {
        _host = host;
    }

    /// <summary>
    /// Includes sequences already stopped or finished until Compact removes them.
    /// </summary>
    public int RunningCount => _running.Count;

    public int DeferredCount => _deferred.Count;

    /// <summary>
    /// The first step runs inside this call, so a routine that never waits comes back with a handle
    /// that is no longer running. The record is listed before that step so that StopAll called from
    /// within the routine finds it.
    /// </summary>
    internal SequenceHandle Start(Component owner, IEnumerator routine)
    {
        var r = new Running(owner, routine);
        owner.HasScheduled = true;
        _running.Add(r);
        Advance(r);
        return r.Handle;
    }

    /// <summary>
    /// Only the flag changes here: a routine that stops itself still runs on to its next wait, and
    /// is then not resumed.
    /// </summary>
    internal void Stop(SequenceHandle handle)
    {
        handle.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _running)
        {
            if (r.Owner == owner)
            {
                r.Handle.IsRunning = false;
            }
        }
    }

    internal void Defer(Component owner, string methodName, float delay)
    {
        // A failed lookup is cached as null too, so a wrong name costs one search per type but
        // logs an error on every call.
        var operation = OperationCache.GetOrAdd((owner.GetType(), methodName), static key => FindOperation(key.Item1, key.Item2));
        if (operation is null)
        {
            _host.Log.Error($"Deferred call: {owner.GetType().Name} has no operation named {methodName}.");
            return;
        }

        // Deferred calls are made all through a race (knock-offs, boosts); their records are reused.
        var d = _deferredPool.Count > 0 ? _deferredPool.Pop() : new Deferred();
        owner.HasScheduled = true;
        d.Set(owner, operation, methodName, _host.Time.time + Math.Max(0f, delay));
        _deferred.Add(d);
    }

    /// <summary>
    /// A null name cancels all deferred calls of the owner. Flagging also works from inside a
    /// deferred call: a later one due in the same pass is then skipped.
    /// </summary>
    internal void CancelDeferred(Component owner, string? methodName)
    {
        for (var i = _deferred.Count - 1; i >= 0; i--)
        {
            var d = _deferred[i];
            if (d.Owner == owner && (methodName is null || d.Name == methodName))
            {
                d.Cancelled = true;
            }
        }
    }

    /// <summary>
    /// A call counts as no longer deferred once it starts running, so an operation asking about
    /// itself gets false unless it was deferred again.
    /// </summary>
    internal bool IsDeferred(Component owner, string methodName)
    {
        foreach (var d in _deferred)
        {
            if (!d.Cancelled && d.Owner == owner && d.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Resumes every sequence whose wait is over and runs the deferred calls that are due.</summary>
    internal void RunDue()
    {
        var now = _host.Time.time;
        var frame = _host.Time.frameCount;
        // The count is fixed first: sequences started by a resumed one are appended beyond it,
        // have already run their first step, and wait for the next pass.
        var n = _running.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.Handle.IsRunning || r.Owner.Destroyed)
            {
                r.Handle.IsRunning = false;
                continue;
            }

            // A null yielded in frame 10 is due from frame 11, even if this pass comes later in
            // frame 10. EndOfFrame falls to the last arm and is left to RunEndOfFrame.
            var due = r.Kind switch
            {
                WaitKind.Frame => frame > r.FrameYielded,
                WaitKind.Seconds => now >= r.ResumeAt,
                WaitKind.Operation => r.Operation!.isDone,
                WaitKind.Condition => SafeCondition(r),
                _ => false,
            };
            if (due)
            {
                Advance(r);
            }
        }

        // Calls deferred by the calls below wait for the next pass, even with no delay.
        _deferredCursorLimit = _deferred.Count;
        for (var i = 0; i < _deferredCursorLimit; i++)
        {
            var d = _deferred[i];
            if (d.Cancelled || d.Owner.Destroyed)
            {
                d.Cancelled = true;
                continue;
            }

            if (now < d.Due)
            {
                continue;
            }

            // Flagged before the call, so an operation that throws is not repeated, and one that
            // defers itself again gets a separate record.
            d.Cancelled = true;
            try
            {
                d.Operation(d.Owner);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // The reflective fallback from FindOperation wraps what the operation threw; the
                // inner exception is the useful one.
                _host.Log.Exception(e.InnerException, d.Owner + " " + d.Name);
            }
            catch (Exception e)
            {
                _host.Log.Exception(e, d.Owner + " " + d.Name);
            }
        }
    }

    /// <summary>Resumes the sequences that wait for the end of the frame.</summary>
    internal void RunEndOfFrame()
    {
        // With the count fixed, a sequence that yields another end-of-frame wait is resumed once
        // per call, not in a loop.
        var n = _running.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.Handle.IsRunning && !r.Owner.Destroyed && r.Kind == WaitKind.EndOfFrame)
            {
                Advance(r);
            }
        }
    }

    internal void Compact()
    {
        _running.RemoveAll(static r => !r.Handle.IsRunning);
        var kept = 0;
        for (var i = 0; i < _deferred.Count; i++)
        {
            var d = _deferred[i];
            if (d.Cancelled)
            {
                // Clears the references so that the pool does not keep a destroyed component
                // alive.
                d.Set(null!, null!, string.Empty, 0f);
                _deferredPool.Push(d);
            }
            else
            {
                // Slides kept records down in their order: with A, B, C and B cancelled, C moves
                // to index 1, kept ends at 2 and the last slot is cut off.
                _deferred[kept++] = d;
            }
        }

        _deferred.RemoveRange(kept, _deferred.Count - kept);
    }

    /// <summary>The parameterless instance operation of that name as a call on a component, or null.</summary>
    private static Action<Component>? FindOperation(Type type, string name)
    {
        // Reflection does not return private methods inherited from a base class, so those count
        // as missing.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null)
        {
            return null;
        }

        var declaring = method.DeclaringType!;
        if (method.ReturnType != typeof(void) || !typeof(Component).IsAssignableFrom(declaring))
        {
            // Rare shapes (an operation that returns something, one of object's own) keep the reflective call.
            return c => method.Invoke(c, null);
        }

        // An open delegate: it has no bound target and takes the instance as its argument, so one
        // serves all components of the type.
        var open = method.CreateDelegate(typeof(Action<>).MakeGenericType(declaring));
        return (Action<Component>)OpenOperationMaker.MakeGenericMethod(declaring).Invoke(null, [open])!;
    }

    /// <summary>
    /// The cast holds because the cache key is the owner's runtime type, which is or derives from
    /// the declaring type.
    /// </summary>
    private static Action<Component> OpenOperation<T>(Action<T> call)
        where T : Component => c => call((T)c);

    /// <summary>
    /// A condition that throws ends its sequence, so the error is logged once rather than on every
    /// pass.
    /// </summary>
    private bool SafeCondition(Running r)
    {
        try
        {
            return r.Condition!();
        }
        catch (Exception e)
        {
            _host.Log.Exception(e, r.Owner + " sequence condition");
            r.Handle.IsRunning = false;
            return false;
        }
    }

    /// <summary>
    /// Loops until the innermost routine yields a wait or the stack empties. A nested routine
    /// therefore takes its first step at once, and its parent resumes in the same call when it
    /// ends, with no frame lost between them.
    /// </summary>
    private void Advance(Running r)
    {
        while (true)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested routine ends the whole sequence; the outer routines get
                // no chance to catch it.
                _host.Log.Exception(e, r.Owner + " sequence");
                r.Handle.IsRunning = false;
                return;
            }

            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.Handle.IsRunning = false;
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                    r.Kind = WaitKind.Frame;
                    r.FrameYielded = _host.Time.frameCount;
                    return;
                case WaitForSeconds w:
                    r.Kind = WaitKind.Seconds;
                    // Counted from the current game time, not from when the last wait was due, so
                    // lateness adds up over repeated waits: 0.5 yielded at 2.03 is due at 2.53.
                    r.ResumeAt = _host.Time.time + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Kind = WaitKind.EndOfFrame;
                    return;
                case AsyncOperation op:
                    r.Kind = WaitKind.Operation;
                    r.Operation = op;
                    return;
                case WaitUntil u:
                    r.Kind = WaitKind.Condition;
                    r.Condition = u.Condition;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                // An unrecognised value waits one frame, as null does.
                default:
                    r.Kind = WaitKind.Frame;
                    r.FrameYielded = _host.Time.frameCount;
                    return;
            }
        }
    }

    private enum WaitKind
    {
        Frame,
        Seconds,
        EndOfFrame,
        Operation,
        Condition,
    }

    /// <summary>
    /// Only the field belonging to the current Kind is meaningful; the others may hold values from
    /// earlier waits.
    /// </summary>
    private sealed class Running
    {
        public Running(Component owner, IEnumerator routine)
        {
            Owner = owner;
            Stack.Push(routine);
        }

        public Component Owner { get; }

        public Stack<IEnumerator> Stack { get; } = new();

        public SequenceHandle Handle { get; } = new();

        public WaitKind Kind { get; set; }

        public float ResumeAt { get; set; }

        public int FrameYielded { get; set; }

        public AsyncOperation? Operation { get; set; }

        public Func<bool>? Condition { get; set; }
    }

    private sealed class Deferred
    {
        public Component Owner { get; private set; } = null!;

        public Action<Component> Operation { get; private set; } = null!;

        public string Name { get; private set; } = string.Empty;

        public float Due { get; private set; }

        /// <summary>
        /// Also set when the call has been made or its owner is gone; it marks the record for
        /// Compact.
        /// </summary>
        public bool Cancelled { get; set; }

        /// <summary>
        /// Must reset every property, since records are reused; a flag left set would drop the new
        /// call.
        /// </summary>
        public void Set(Component owner, Action<Component> operation, string name, float due)
        {
            Owner = owner;
            Operation = operation;
            Name = name;
            Due = due;
            Cancelled = false;
        }
    }
}
