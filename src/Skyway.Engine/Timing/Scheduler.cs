/*
 * Runs game code later: methods called by name after a delay, and routines written as iterators
 * that pause on what they yield. Both wait in lists that RunInvokes, RunCoroutines and
 * RunFixedWaits work through when called, comparing due times with the clocks in Time. Cancelling
 * and stopping set flags that these passes check, so running code can cancel other work or its
 * own. What an invoked method or a routine step throws goes to onError, and the rest still run.
 */
using System.Buffers;
using System.Collections;
using System.Reflection;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.Timing;

/// <summary>A running routine; hand it back to StopCoroutine, or yield it to wait for its end.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The routine at the bottom, with the nested enumerators it yielded above it; the top one is
    /// the one that advances.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly Behaviour Owner;
    internal object? Wait;
    internal double WaitUntilTime;
    internal long WaitFromFrame;
    internal bool WaitFixed;
    internal readonly long Seq;

    public string? MethodName { get; }
    public bool IsDone { get; internal set; }

    internal Coroutine(Behaviour owner, IEnumerator routine, string? methodName, long seq)
    {
        Owner = owner;
        Stack.Push(routine);
        MethodName = methodName;
        Seq = seq;
    }
}

/// <summary>Deferred calls by method name and routines with waits, run once a frame after the updates.</summary>
public sealed class Scheduler
{
    sealed class PendingInvoke
    {
        public required Behaviour Target;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public float Repeat;
        public long Seq;
        public bool Cancelled;
    }

    readonly List<PendingInvoke> invokes = new();
    readonly List<Coroutine> coroutines = new();
    long seq;

    static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    /// <summary>
    /// Searches one type level at a time, from the object's own type upwards, because reflection
    /// does not return a base class's private methods when asked on a derived type. The nearest
    /// parameterless match wins, and a miss is cached as null.
    /// </summary>
    internal static MethodInfo? FindMethod(Type t, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((t, name), out var m)) return m;
            m = null;
            for (var type = t; type != null && m == null; type = type.BaseType)
                m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
            MethodCache[(t, name)] = m;
            return m;
        }
    }

    /// <summary>
    /// A negative delay counts as zero, and even then the call waits for a RunInvokes pass. An
    /// unknown name throws here, not when the call falls due.
    /// </summary>
    public void Invoke(Behaviour target, string methodName, float delay, float repeat = 0)
    {
        var m = FindMethod(target.GetType(), methodName)
                ?? throw new MissingMethodException($"{target.GetType().Name} has no method {methodName}() to invoke");
        invokes.Add(new PendingInvoke
        {
            Target = target, Name = methodName, Method = m, Due = Time.Elapsed + Math.Max(0, delay), Repeat = repeat, Seq = ++seq,
        });
    }

    /// <summary>
    /// A null name cancels all the target's calls. Removal alone would not do: a RunInvokes pass
    /// under way holds its own list of due calls and checks the flag.
    /// </summary>
    public void CancelInvoke(Behaviour target, string? methodName)
    {
        foreach (var p in invokes)
            if (p.Target == target && (methodName == null || p.Name == methodName)) p.Cancelled = true;
        invokes.RemoveAll(p => p.Cancelled);
    }

    public bool IsInvoking(Behaviour target, string? methodName) =>
        invokes.Exists(p => !p.Cancelled && p.Target == target && (methodName == null || p.Name == methodName));

    internal void RunInvokes(Action<Exception, string> onError)
    {
        if (invokes.Count == 0) return;
        var now = Time.Elapsed;
        // Most frames nothing is due: find that out without allocating.
        bool any = false;
        foreach (var p in invokes)
            if (!p.Cancelled && p.Due <= now) { any = true; break; }
        if (!any)
        {
            invokes.RemoveAll(static p => p.Cancelled);
            return;
        }
        // Equal due times run in the order they were queued. Working on a copy lets an invoked
        // method queue or cancel calls during the loop.
        var due = invokes.Where(p => p.Due <= now && !p.Cancelled).OrderBy(p => p.Due).ThenBy(p => p.Seq).ToList();
        foreach (var p in due)
        {
            if (p.Cancelled) continue;
            if (p.Target.IsDestroyed) { p.Cancelled = true; continue; }
            // Settled before the call, so a method can cancel its own repeat and a failure does
            // not end it. The old due time is advanced, not the current one: with Due 1.0, Repeat
            // 0.5 and now 2.2, it runs once, is next due at 1.5, and catches up one run per pass.
            if (p.Repeat > 0) p.Due += p.Repeat;
            else p.Cancelled = true;
            try { p.Method.Invoke(p.Target, null); }
            catch (TargetInvocationException e) { onError(e.InnerException ?? e, $"{p.Target.GetType().Name}.{p.Name}"); }
        }
        invokes.RemoveAll(p => p.Cancelled);
    }

    /// <summary>
    /// Runs the routine to its first wait before returning, so one that never waits comes back
    /// already done.
    /// </summary>
    public Coroutine Start(Behaviour owner, IEnumerator routine, string? name, Action<Exception, string> onError)
    {
        var c = new Coroutine(owner, routine, name, ++seq);
        coroutines.Add(c);
        Step(c, onError);
        return c;
    }

    /// <summary>
    /// Only marks the routine, and Resume removes it later. A routine waiting on this one sees
    /// IsDone and goes on.
    /// </summary>
    public void Stop(Coroutine? c)
    {
        if (c == null) return;
        c.IsDone = true;
    }

    public void Stop(Behaviour owner, string methodName)
    {
        foreach (var c in coroutines)
            if (c.Owner == owner && c.MethodName == methodName) c.IsDone = true;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var c in coroutines)
            if (c.Owner == owner) c.IsDone = true;
    }

    internal void RunCoroutines(Action<Exception, string> onError) => Resume(fixedStep: false, onError);

    internal void RunFixedWaits(Action<Exception, string> onError) => Resume(fixedStep: true, onError);

    void Resume(bool fixedStep, Action<Exception, string> onError)
    {
        if (coroutines.Count == 0) return;
        // Coroutines started while these run wait for the next pass; the copy is pooled, since this runs every
        // frame and every physics step.
        int count = coroutines.Count;
        // The rented array may be longer than asked for, so the loop goes by count.
        var snapshot = ArrayPool<Coroutine>.Shared.Rent(count);
        coroutines.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (c.IsDone) continue;
                // Tested before the kind of wait, so either pass ends the routine; showing the
                // object again does not revive it.
                if (c.Owner.IsDestroyed || !c.Owner.GameObject.ActiveInHierarchy) { c.IsDone = true; continue; }
                if (c.WaitFixed != fixedStep) continue;
                if (!Ready(c)) continue;
                Step(c, onError);
            }
        }
        finally { ArrayPool<Coroutine>.Shared.Return(snapshot, clearArray: true); }
        coroutines.RemoveAll(static c => c.IsDone);
    }

    /// <summary>
    /// Apart from physics waits, a later frame is required even when the time is already up: a
    /// yield in frame 10 resumes in frame 11 at the earliest. A yielded object of an unlisted kind
    /// acts like null.
    /// </summary>
    bool Ready(Coroutine c)
    {
        if (c.WaitFixed) return true;
        if (Time.FrameCount <= c.WaitFromFrame) return false;
        return c.Wait switch
        {
            null => true,
            WaitForSeconds => Time.Elapsed >= c.WaitUntilTime,
            WaitForSecondsRealtime => Time.UnscaledElapsed >= c.WaitUntilTime,
            WaitUntil u => u.Condition(),
            Coroutine inner => inner.IsDone,
            _ => true,
        };
    }

    /// <summary>
    /// Advances until the routine waits, ends or fails. A nested enumerator starts at once and its
    /// parent continues in the same call when it ends, so nesting alone costs no frame.
    /// </summary>
    void Step(Coroutine c, Action<Exception, string> onError)
    {
        while (c.Stack.Count > 0)
        {
            var top = c.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // A failure in a nested enumerator ends the whole routine; the ones below it get
                // no chance to catch it.
                onError(e, $"{c.Owner.GetType().Name} routine {c.MethodName ?? "?"}");
                c.IsDone = true;
                return;
            }
            // The step may have stopped its own routine; whatever it yielded is then dropped.
            if (c.IsDone) return;
            if (!more) { c.Stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { c.Stack.Push(nested); continue; }
            c.Wait = y;
            c.WaitFixed = y is WaitForFixedUpdate;
            c.WaitFromFrame = Time.FrameCount;
            c.WaitUntilTime = y switch
            {
                WaitForSeconds w => Time.Elapsed + w.Seconds,
                WaitForSecondsRealtime r => Time.UnscaledElapsed + r.Seconds,
                _ => 0,
            };
            return;
        }
        c.IsDone = true;
    }

    internal void Forget(Behaviour owner)
    {
        foreach (var p in invokes) if (p.Target == owner) p.Cancelled = true;
        invokes.RemoveAll(p => p.Cancelled);
        StopAll(owner);
    }

    /// <summary>Routines stop when their object is hidden; deferred calls carry on.</summary>
    internal void StopRoutinesOf(Behaviour owner) => StopAll(owner);

    internal int PendingInvokeCount => invokes.Count;
    /// <summary>
    /// Stopped routines stay listed until the next Resume, so they are filtered out here.
    /// </summary>
    internal int RunningCoroutineCount => coroutines.Count(c => !c.IsDone);
}
