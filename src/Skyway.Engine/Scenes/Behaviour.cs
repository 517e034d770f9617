using System.Collections;
using System.Reflection;
using Skyway.Engine.Timing;

namespace Skyway.Engine.Scenes;

/// <summary>A game script: a component with deferred calls by name and timed routines.</summary>
public abstract class Behaviour : Component
{
    Scheduler Scheduler => GameObject.Runtime.Scheduler;

    /// <summary>Runs the method of this name once, after the delay in game time.</summary>
    public void Invoke(string methodName, float delay) => Scheduler.Invoke(this, methodName, delay);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Scheduler.Invoke(this, methodName, delay, repeatRate > 0 ? repeatRate : Time.FixedDeltaTime);

    /// <summary>Drops every pending call of that name.</summary>
    public void CancelInvoke(string methodName) => Scheduler.CancelInvoke(this, methodName);

    public void CancelInvoke() => Scheduler.CancelInvoke(this, null);

    public bool IsInvoking(string methodName) => Scheduler.IsInvoking(this, methodName);

    public Coroutine StartCoroutine(IEnumerator routine) =>
        Scheduler.Start(this, routine, null, GameObject.Runtime.ReportError);

    /// <summary>Starts the routine method of that name; it can be stopped by name.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null)
                ?? throw new MissingMethodException($"{GetType().Name} has no routine {methodName}()");
        var routine = (IEnumerator)(m.Invoke(this, null) ?? throw new InvalidOperationException($"{methodName} returned nothing"));
        return Scheduler.Start(this, routine, methodName, GameObject.Runtime.ReportError);
    }

    public void StopCoroutine(Coroutine? routine) => Scheduler.Stop(routine);

    public void StopCoroutine(string methodName) => Scheduler.Stop(this, methodName);

    public void StopAllCoroutines() => Scheduler.StopAll(this);
}
