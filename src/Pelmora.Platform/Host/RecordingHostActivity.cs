namespace Pelmora.Platform.Host;

/// <summary>One call made into the host.</summary>
public sealed record HostCall(string Method, object?[] Args);

/// <summary>
/// Test twin of the host: records every call with its arguments, answers text per method and can be
/// told to fail a method (the call then throws, as a missing or broken host method does).
/// </summary>
public sealed class RecordingHostActivity : IHostActivity
{
    private readonly List<HostCall> calls = [];
    private readonly Dictionary<string, string?> answers = [];
    private readonly Dictionary<string, Func<Exception>> failures = [];

    public IReadOnlyList<HostCall> Calls => calls;

    public IEnumerable<HostCall> CallsOf(string method) => calls.Where(c => c.Method == method);

    public RecordingHostActivity Returns(string method, string? value)
    {
        answers[method] = value;
        return this;
    }

    public RecordingHostActivity Fails(string method, Func<Exception>? make = null)
    {
        failures[method] = make ?? (() => new InvalidOperationException($"host method {method} failed"));
        return this;
    }

    public RecordingHostActivity Heals(string method)
    {
        failures.Remove(method);
        return this;
    }

    public void Clear() => calls.Clear();

    public void Call(string method, params object?[] args) => Record(method, args);

    public string? CallString(string method, params object?[] args)
    {
        Record(method, args);
        return answers.GetValueOrDefault(method);
    }

    private void Record(string method, object?[] args)
    {
        calls.Add(new HostCall(method, args.ToArray()));
        if (failures.TryGetValue(method, out var make)) throw make();
    }
}
