using Pelmora.Platform.Configuration;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;

namespace Pelmora.Client.Tests.Core.Services;

/// <summary>
/// The base every client test bed stands on: a fresh headless host, whose new engine starts the client's static
/// state over (switches, game record, learnt addresses, single instances); the bed's settings; the engine console
/// quiet and the client's own console on, so that the client's error lines (<c>Utility.myLogError</c>) reach the
/// engine log and fail the test as engine errors do, unless the test names them with <c>LoggedErrors.Expect</c>.
/// Dispose puts the process-wide settings and console back.
/// </summary>
internal sealed class ClientStatics : IDisposable
{
    public readonly HeadlessHost Host;
    private readonly bool consoleWas = EngineLog.ConsoleEnabled;

    public Engine Engine => Host.Engine;
    public ManualClock Clock => Host.Clock;

    /// <param name="settingsJson">The bed's settings file.</param>
    /// <param name="host">A host of the bed's own making (its screen size, its preferences); a fresh default one when null.</param>
    public ClientStatics(string settingsJson = "{}", HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost();
        Host.Engine.MakeCurrent();
        EngineLog.ConsoleEnabled = false;
        AppSettings.Current = AppSettings.FromJson(settingsJson, new Dictionary<string, string?>());
        // A host handed in may have run before: its statics are set back once here.
        LogCreator.Instance = new LogCreator();
        StaticUrlScript.isProd = true;
        StaticUrlScript.isLoggerEnabled = true;
        GamesAssistant.gameID = 0;
        StringConstants.responseMessage = new ResponseClass.ResponseMessage.Root();
    }

    /// <summary>A bed on a host of its own screen size.</summary>
    public static ClientStatics Sized(int width, int height, string settingsJson = "{}", IPreferencesStore? preferences = null) =>
        new(settingsJson, new HeadlessHost(width, height, preferences));

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> have passed.</summary>
    public void Step(double seconds, double frameSeconds = HeadlessHost.DefaultFrameSeconds) => Host.StepSeconds(seconds, frameSeconds);

    public void Dispose()
    {
        StaticUrlScript.isLoggerEnabled = false;
        AppSettings.Current = new AppSettings();
        EngineLog.ConsoleEnabled = consoleWas;
    }
}
