using System.Collections;
using System.Reflection;

namespace Pelmora.Platform.Scenes;

public abstract partial class Component
{
    private Engine OwnEngine => GameObject.Engine;

    /// <summary>
    /// Starts a frame-stepped routine owned by this component: it runs at once up to its first yield, then
    /// once a frame as its waits allow (see <see cref="RoutineScheduler"/>). It stops when this object is
    /// deactivated or this component destroyed. Starting on an inactive object logs a warning and returns a
    /// handle that is not running.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => OwnEngine.Routines.Start(this, routine, null);

    /// <summary>Starts the routine returned by this component's parameterless method <paramref name="methodName"/>.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var method = FindRoutineMethod(GetType(), methodName)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        return OwnEngine.Routines.Start(this, (IEnumerator)method.Invoke(this, null)!, methodName);
    }

    public void StopCoroutine(Coroutine? routine) => OwnEngine.Routines.Stop(routine);

    public void StopCoroutine(IEnumerator routine) => OwnEngine.Routines.Stop(this, routine);

    /// <summary>Stops the routines started with <see cref="StartCoroutine(string)"/> under this name.</summary>
    public void StopCoroutine(string methodName) => OwnEngine.Routines.Stop(this, methodName);

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllCoroutines() => OwnEngine.Routines.StopAll(this);

    /// <summary>Calls this component's parameterless method <paramref name="methodName"/> after <paramref name="time"/> seconds (scaled).</summary>
    public void Invoke(string methodName, float time) => OwnEngine.Invocations.Invoke(this, methodName, time);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        OwnEngine.Invocations.InvokeRepeating(this, methodName, time, repeatRate);

    /// <summary>Cancels every timed invocation of this component.</summary>
    public void CancelInvoke() => OwnEngine.Invocations.CancelAll(this);

    /// <summary>Cancels this component's timed invocations of <paramref name="methodName"/> (callable from any other component).</summary>
    public void CancelInvoke(string methodName) => OwnEngine.Invocations.Cancel(this, methodName);

    public bool IsInvoking() => OwnEngine.Invocations.IsInvoking(this);

    public bool IsInvoking(string methodName) => OwnEngine.Invocations.IsInvoking(this, methodName);

    private static MethodInfo? FindRoutineMethod(Type type, string name) =>
        ParameterlessMethods.Find(type, name) is { } m && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) ? m : null;
}
