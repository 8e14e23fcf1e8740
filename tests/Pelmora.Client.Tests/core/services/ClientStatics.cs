using Pelmora.Platform.Configuration;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

namespace Pelmora.Client.Tests.Core.Services;

/// <summary>A fresh engine and the client's static switches back at their start values.</summary>
internal sealed class ClientStatics : IDisposable
{
    public readonly Engine Engine;
    public readonly ManualClock Clock = new();
    private readonly bool consoleWas = EngineLog.ConsoleEnabled;

    public ClientStatics(string settingsJson = "{}")
    {
        Engine = new Engine(Clock);
        EngineLog.ConsoleEnabled = false;
        AppSettings.Current = AppSettings.FromJson(settingsJson, new Dictionary<string, string?>());
        LogCreator.Instance = new LogCreator();
        StaticUrlScript.isProd = true;
        StaticUrlScript.isLoggerEnabled = false;
        GamesAssistant.gameID = 0;
        StringConstants.responseMessage = new ResponseClass.ResponseMessage.Root();
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> have passed.</summary>
    public void Step(double seconds, double frameSeconds = 1.0 / 60.0)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += frameSeconds)
        {
            Clock.Advance(frameSeconds);
            Engine.Tick();
        }
    }

    public void Dispose()
    {
        StaticUrlScript.isProd = true;
        StaticUrlScript.isLoggerEnabled = false;
        AppSettings.Current = new AppSettings();
        EngineLog.ConsoleEnabled = consoleWas;
    }
}
