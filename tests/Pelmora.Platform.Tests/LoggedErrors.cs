using System.Reflection;
using Pelmora.Platform.Diagnostics;
using Xunit.Sdk;

[assembly: Pelmora.Platform.Tests.FailOnLoggedErrors]

namespace Pelmora.Platform.Tests;

/// <summary>
/// An error logged while a test runs fails the test, unless the test expects it. Wrap the step that should log
/// the error in a scope naming a fragment of the expected line:
/// <code>using (LoggedErrors.Expect("cannot open")) bundle.Load(bytes);</code>
/// Error lines containing the fragment are allowed while the scope is open, and the scope itself fails the test
/// when no such line was logged. An exception thrown by a frame's component code is logged as an error, so it
/// fails the test the same way. Lines count for the test whose flow logged them: its own code, the threads and
/// tasks it started, and main-thread actions run by its frames; a line logged by something that an earlier test
/// left running is not charged to the current one, and neither is a line logged by a test class's constructor
/// (it runs before the test's record opens). The client's own error lines reach the engine log only while its
/// console logging is on (<c>StaticUrlScript.isLoggerEnabled</c>).
/// </summary>
public static class LoggedErrors
{
    private static readonly AsyncLocal<TestLog?> Current = new();

    static LoggedErrors() => EngineLog.AddSink(OnLine);

    /// <summary>Allows error lines containing <paramref name="fragment"/> until disposed; fails the test if none was logged by then.</summary>
    public static IDisposable Expect(string fragment)
    {
        ArgumentException.ThrowIfNullOrEmpty(fragment);
        var log = Current.Value ?? throw new InvalidOperationException("LoggedErrors.Expect is only for use inside a test.");
        return log.Open(fragment);
    }

    internal static void BeginTest() => Current.Value = new TestLog();

    internal static void EndTest()
    {
        var log = Current.Value;
        Current.Value = null;
        log?.ThrowIfUnexpected();
    }

    private static void OnLine(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Current.Value?.Add(message);
    }

    private sealed class TestLog
    {
        private readonly object gate = new();
        private readonly List<Expectation> open = [];
        private readonly List<string> unexpected = [];
        private readonly List<string> missing = [];
        private bool ended;

        public Expectation Open(string fragment)
        {
            var e = new Expectation(this, fragment);
            lock (gate) open.Add(e);
            return e;
        }

        public void Add(string message)
        {
            lock (gate)
            {
                if (ended) return;
                var match = open.FirstOrDefault(e => message.Contains(e.Fragment, StringComparison.Ordinal));
                if (match is not null) match.Seen++;
                else unexpected.Add(message);
            }
        }

        public void Close(Expectation e)
        {
            lock (gate)
            {
                if (!open.Remove(e)) return;
                // Reported when the test ends, so that it does not hide an exception the scope is unwinding from.
                if (e.Seen == 0) missing.Add(e.Fragment);
            }
        }

        public void ThrowIfUnexpected()
        {
            string[] lines, absent;
            lock (gate)
            {
                ended = true;
                lines = [.. unexpected];
                absent = [.. missing];
            }
            var report = new List<string>();
            if (lines.Length > 0)
                report.Add($"The test logged {lines.Length} unexpected error line(s) (wrap the step in LoggedErrors.Expect if they are meant):\n" +
                    string.Join("\n", lines.Select(l => "  " + l)));
            foreach (var fragment in absent) report.Add($"Expected an error line containing \"{fragment}\"; none was logged.");
            if (report.Count > 0) throw new XunitException(string.Join("\n", report));
        }
    }

    private sealed class Expectation(TestLog log, string fragment) : IDisposable
    {
        public string Fragment { get; } = fragment;
        public int Seen;
        public void Dispose() => log.Close(this);
    }
}

/// <summary>Puts every test of the assembly under <see cref="LoggedErrors"/>.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => LoggedErrors.BeginTest();

    public override void After(MethodInfo methodUnderTest) => LoggedErrors.EndTest();
}
