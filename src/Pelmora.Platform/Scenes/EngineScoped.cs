using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Pelmora.Platform.Scenes;

/// <summary>
/// State kept per engine behind static members. Screen code reads and writes a switch such as
/// <c>StaticUrlScript.isProd</c> as a static; the static's getter and setter go to <see cref="Value"/>, so each
/// engine of the process (tests run several side by side, a restart makes a new one) has its own copy, which
/// starts fresh with the engine. Before any engine exists one process-wide copy stands in.
/// </summary>
/// <typeparam name="T">A class of plain fields holding one owner's static state, with its start values.</typeparam>
[SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "The per-engine single value of a type is reached through the type itself (EngineScoped<T>.Of).")]
public static class EngineScoped<T> where T : class, new()
{
    // Weak keys: the state goes with its engine; the table is safe to read from socket and worker threads.
    private static readonly ConditionalWeakTable<Engine, T> PerEngine = new();
    private static readonly T BeforeAnyEngine = new();

    /// <summary>The current engine's copy (see <see cref="Engine.Current"/>).</summary>
    public static T Value => Engine.TryGetCurrent() is { } engine ? Of(engine) : BeforeAnyEngine;

    /// <summary>The copy of <paramref name="engine"/>.</summary>
    public static T Of(Engine engine) => PerEngine.GetValue(engine, static _ => new T());
}
