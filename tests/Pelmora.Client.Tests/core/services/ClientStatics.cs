using Pelmora.Platform.Configuration;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

namespace Pelmora.Client.Tests.Core.Services;

/// <summary>A fresh engine and the client's static switches back at their start values.</summary>
internal sealed class ClientStatics : IDisposable
{
    public readonly Engine Engine;
    private readonly bool consoleWas = EngineLog.ConsoleEnabled;

    public ClientStatics(string settingsJson = "{}")
    {
        Engine = new Engine(new ManualClock());
        EngineLog.ConsoleEnabled = false;
        AppSettings.Current = AppSettings.FromJson(settingsJson, new Dictionary<string, string?>());
        LogCreator.Instance = new LogCreator();
        StaticUrlScript.isProd = true;
        StaticUrlScript.isLoggerEnabled = false;
        GamesAssistant.gameID = 0;
        StringConstants.responseMessage = new ResponseClass.ResponseMessage.Root();
    }

    public void Dispose()
    {
        StaticUrlScript.isProd = true;
        StaticUrlScript.isLoggerEnabled = false;
        AppSettings.Current = new AppSettings();
        EngineLog.ConsoleEnabled = consoleWas;
    }
}
