using Pelmora.Platform.Configuration;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;

namespace Pelmora.Client.Tests.Core.Services;

/// <summary>A fresh headless host and the client's static switches back at their start values.</summary>
internal sealed class ClientStatics : IDisposable
{
    public readonly HeadlessHost Host = new();
    private readonly bool consoleWas = EngineLog.ConsoleEnabled;

    public Engine Engine => Host.Engine;
    public ManualClock Clock => Host.Clock;

    public ClientStatics(string settingsJson = "{}")
    {
        EngineLog.ConsoleEnabled = false;
        AppSettings.Current = AppSettings.FromJson(settingsJson, new Dictionary<string, string?>());
        LogCreator.Instance = new LogCreator();
        StaticUrlScript.isProd = true;
        StaticUrlScript.isLoggerEnabled = false;
        GamesAssistant.gameID = 0;
        StringConstants.responseMessage = new ResponseClass.ResponseMessage.Root();
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> have passed.</summary>
    public void Step(double seconds, double frameSeconds = HeadlessHost.DefaultFrameSeconds) => Host.StepSeconds(seconds, frameSeconds);

    public void Dispose()
    {
        StaticUrlScript.isProd = true;
        StaticUrlScript.isLoggerEnabled = false;
        AppSettings.Current = new AppSettings();
        EngineLog.ConsoleEnabled = consoleWas;
    }
}
