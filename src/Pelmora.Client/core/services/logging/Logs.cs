using Pelmora.Platform.Diagnostics;

/// <summary>One line of the run log: when it was added and what it says. The log type only picks the console channel.</summary>
[Serializable]
public class Logs
{
    public string? DT;
    public string? LM;

    public Logs() { }

    public Logs(string? dateTime, string? message, LogLevel type)
    {
        DT = dateTime;
        LM = message;
    }
}
