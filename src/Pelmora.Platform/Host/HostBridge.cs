using System.Reflection;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Host;

/// <summary>
/// The client's link to its host: the activity it calls by method name, and the callbacks the host
/// makes into the client by object name and method name with one text argument.
/// </summary>
public static class HostBridge
{
    public static IHostActivity Activity
    {
        get => Engine.Current.GetService<IHostActivity>(static _ => new LoggingHostActivity());
        set => Engine.Current.SetService(value);
    }

    /// <summary>
    /// Delivers a host callback: finds the active object named <paramref name="objectName"/> and calls the
    /// public or non-public instance method <paramref name="method"/> taking one string on its components.
    /// Returns false (and logs) when no such object or method exists.
    /// </summary>
    public static bool SendMessage(string objectName, string method, string argument)
    {
        var target = GameObject.Find(objectName);
        if (target is null)
        {
            EngineLog.Warning($"host callback {method}: no active object named '{objectName}'");
            return false;
        }
        var delivered = false;
        foreach (var component in target.Components.ToArray())
        {
            var m = component.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                null, [typeof(string)], null);
            if (m is null) continue;
            delivered = true;
            try { m.Invoke(component, [argument]); }
            catch (TargetInvocationException e) { EngineLog.Exception(e.InnerException ?? e, $"host callback {method}"); }
        }
        if (!delivered) EngineLog.Warning($"host callback {method}: '{objectName}' has no such method");
        return delivered;
    }
}

/// <summary>Default host: logs the method name of each call (never its arguments) and returns nothing.</summary>
public sealed class LoggingHostActivity : IHostActivity
{
    public void Call(string method, params object?[] args) => EngineLog.Info($"host call {method}");

    public string? CallString(string method, params object?[] args)
    {
        EngineLog.Info($"host call {method}");
        return null;
    }
}
