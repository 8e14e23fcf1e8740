using System.Collections;
using System.Globalization;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

/// <summary>A developer check: logs a few numbers and whether a contest is joined, and a "kill" line a second later.</summary>
public sealed class FloatIngCheck : Component
{
    public GamesAssistant? GAInstance;

    protected override void Start()
    {
        StartCoroutine(kill());
        for (var i = 0; i < 10; i++)
        {
            if (i == 7) continue;
            EngineLog.Info(i.ToString(CultureInfo.InvariantCulture));
        }
        var joined = (GAInstance ?? GamesAssistant.Asset).CurrentlyJoinedContest;
        EngineLog.Info(string.IsNullOrEmpty(joined?.cid) ? "True" : "False");
    }

    private IEnumerator kill()
    {
        yield return new WaitForSeconds(1f);
        EngineLog.Info("kill");
    }

    private IEnumerator CheckingCheck()
    {
        yield return new WaitForSeconds(0.1f);
    }
}
