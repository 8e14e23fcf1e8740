using Pelmora.Platform.Scenes;

/// <summary>One timed call of the developer scheduler.</summary>
public sealed class TickCalling
{
    public string FuncDescription = "";
    public bool IsRecursive;
    /// <summary>Seconds since 1 January 2001, local time, when the call was added.</summary>
    public double Starttime;
    /// <summary>Whole seconds after <see cref="Starttime"/> at which the call runs.</summary>
    public long Duration;
    public Action? MethodToCall;
}

/// <summary>
/// Developer test scheduler: runs named callbacks once their time has passed, checked at every fixed step.
/// Additions and removals are queued and take effect at the next step.
/// </summary>
public sealed class CentralTickBasedCalling : Component
{
    public const string GameStart = "GameStart";

    public List<TickCalling> AllCalls = [];
    public List<TickCalling> CallsToAdd = [];
    public List<string> CallsToRemove = [];
    public DateTime centuryBegin = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Local);
    public DateTime currentDate;

    public int CallBackCount => AllCalls.Count;

    public bool ContainsStartGame => AllCalls.Any(c => c.FuncDescription == GameStart);

    public long elapsedTicks => (currentDate - centuryBegin).Ticks;

    /// <summary>The local wall time of the engine's clock (tests seek it there).</summary>
    private DateTime LocalNow() => GameObject.Engine.Clock.LocalNow;

    private double SecondsNow() => (LocalNow() - centuryBegin).TotalSeconds;

    public void AddCallBack(double Seconds, Action? ActionToPerForm, string? description)
    {
        description ??= "";
        // A description already scheduled or waiting to be added is not scheduled twice.
        if (AllCalls.Any(c => c.FuncDescription == description) || CallsToAdd.Any(c => c.FuncDescription == description)) return;
        var now = SecondsNow();
        var wholeSeconds = (long)Math.Truncate(Seconds);
        if (description.Length == 0)
        {
            var start = AllCalls.FirstOrDefault(c => c.FuncDescription == GameStart);
            if (start is not null && start.Starttime + start.Duration < now + wholeSeconds) return;
        }
        CallsToAdd.Add(new TickCalling
        {
            FuncDescription = description,
            Starttime = now,
            Duration = wholeSeconds,
            MethodToCall = ActionToPerForm,
            IsRecursive = false,
        });
    }

    public void RemoveCallBack(string description) => CallsToRemove.Add(description);

    protected override void FixedUpdate() => Step();

    internal void Step()
    {
        currentDate = LocalNow();
        var now = (currentDate - centuryBegin).TotalSeconds;
        AllCalls.AddRange(CallsToAdd);
        CallsToAdd.Clear();
        foreach (var description in CallsToRemove) AllCalls.RemoveAll(c => c.FuncDescription == description);
        CallsToRemove.Clear();
        foreach (var call in AllCalls.ToArray())
        {
            if (call.Starttime + call.Duration >= now) continue;
            call.MethodToCall?.Invoke();
            if (!call.IsRecursive) AllCalls.Remove(call);
        }
    }
}
