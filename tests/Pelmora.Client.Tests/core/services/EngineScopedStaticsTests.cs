/*
 * Proves that the client's statics belong to the current engine, not to the process. Creating a
 * HeadlessHost makes its engine current, and Engine.MakeCurrent switches back to an earlier one.
 * Dirty writes the shared statics and Read joins them into one string, so a single comparison
 * shows whether any value leaked between engines. The tests create hosts directly, because
 * ClientStatics would assign several of these statics itself and blur what a new engine starts
 * with.
 */
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using ServerLudo;

namespace Pelmora.Client.Tests.Core.Services;

/// <summary>Two engines in one process: the client's static state of one is not the other's.</summary>
[Collection("Engine")]
public sealed class EngineScopedStaticsTests
{
    /// <summary>Writes a value other than the start value into each static the screens share.</summary>
    private static void Dirty(string tag)
    {
        StaticUrlScript.isProd = false;
        StaticUrlScript.isLoggerEnabled = true;
        StaticUrlScript.isAdsEnabled = false;
        GamesAssistant.gameID = 4;
        GamesAssistant.Asset.userID = tag;
        // ServerLudo has a NetworkConstant of its own beside the global one, so both are spelled
        // out in full. The different prefixes would reveal a value that landed in the wrong class.
        global::NetworkConstant.GameServerIP = "rummy-" + tag;
        ServerLudo.NetworkConstant.GameServerIP = "ludo-" + tag;
        NetworkConstant.CounterServerIP = "counter-" + tag;
        NetworkConstantQuiz.GameServerIP = "quiz-" + tag;
        GameComSocketLudo.isGameSyncing = true;
        NewSnakeAndLadder.GameComSocketSL_New.TournamentId = "league-" + tag;
        ApiManager_Kestrune.TimeoutSeconds = 1;
        LogCreator.Instance.AddLog("line of " + tag, Pelmora.Platform.Diagnostics.LogLevel.Info);
    }

    /// <summary>What an engine's statics read, start values being "fresh".</summary>
    private static string Read() => string.Join(" ",
        StaticUrlScript.isProd, StaticUrlScript.isLoggerEnabled, StaticUrlScript.isAdsEnabled, GamesAssistant.gameID,
        GamesAssistant.Asset.userID ?? "-", global::NetworkConstant.GameServerIP ?? "-", ServerLudo.NetworkConstant.GameServerIP ?? "-",
        NetworkConstant.CounterServerIP ?? "-", NetworkConstantQuiz.GameServerIP ?? "-", GameComSocketLudo.isGameSyncing,
        NewSnakeAndLadder.GameComSocketSL_New.TournamentId, ApiManager_Kestrune.TimeoutSeconds, LogCreator.Instance.AllLogs.Count);

    [Fact]
    public void A_second_engine_starts_from_the_start_values_and_the_first_keeps_its_own()
    {
        var first = new HeadlessHost();
        // The start values are taken from a new engine instead of being written out here, so
        // changing a default does not break the test. Read shows a null as "-".
        var fresh = Read();
        Dirty("a");
        var firstState = Read();

        // No MakeCurrent call is needed: the new host's engine is current at once, and the next
        // Read must not see anything written with tag "a".
        var second = new HeadlessHost();
        Assert.Equal(fresh, Read());
        Dirty("b");
        var secondState = Read();

        first.Engine.MakeCurrent();
        Assert.Equal(firstState, Read());
        Assert.Equal("a", GamesAssistant.Asset.userID);
        second.Engine.MakeCurrent();
        Assert.Equal(secondState, Read());
        Assert.Equal("rummy-b", global::NetworkConstant.GameServerIP);
    }

    [Fact]
    public async Task Engines_on_two_threads_at_once_each_see_their_own()
    {
        // Both threads meet here twice. The first meeting makes sure both engines exist before
        // either writes, the second that both have written before either reads. With a
        // process-wide static, both would then read the same last value.
        using var bothMade = new Barrier(2);
        string Run(int gameId)
        {
            var host = new HeadlessHost();
            bothMade.SignalAndWait();
            GamesAssistant.gameID = gameId;
            NetworkConstant.GameServerIP = "server-" + gameId;
            bothMade.SignalAndWait();
            // A thread started from this flow (as a socket's reader runs) sees the same engine.
            string? seenByTask = null;
            // A new thread inherits the execution context of the code that starts it, which is how
            // it finds the right engine. Join comes before seenByTask is read, so the value is
            // complete.
            var worker = new Thread(() => seenByTask = GamesAssistant.gameID + " " + NetworkConstant.GameServerIP);
            worker.Start();
            worker.Join();
            host.Step();
            return GamesAssistant.gameID + " " + NetworkConstant.GameServerIP + " / " + seenByTask;
        }
        // Both runs block at the barrier, so LongRunning asks for a thread for each instead of
        // relying on two free pool threads.
        var one = Task.Factory.StartNew(() => Run(1), TaskCreationOptions.LongRunning);
        var two = Task.Factory.StartNew(() => Run(2), TaskCreationOptions.LongRunning);
        Assert.Equal("1 server-1 / 1 server-1", await one);
        Assert.Equal("2 server-2 / 2 server-2", await two);
    }

    [Fact]
    public void Settings_set_for_one_engine_stay_its_own_and_a_new_engine_starts_from_the_last_set()
    {
        static AppSettings Named(string name) => AppSettings.FromJson("{\"Name\":\"" + name + "\"}", new Dictionary<string, string?>());
        try
        {
            var first = new HeadlessHost();
            // The first engine is current here, so "a" becomes its setting and also the start
            // value of the second one. "b" is set later, under the second engine, and must not
            // reach the first.
            AppSettings.Current = Named("a");
            var second = new HeadlessHost();
            Assert.Equal("a", AppSettings.Current.Get("Name"));
            AppSettings.Current = Named("b");
            first.Engine.MakeCurrent();
            Assert.Equal("a", AppSettings.Current.Get("Name"));
            second.Engine.MakeCurrent();
            Assert.Equal("b", AppSettings.Current.Get("Name"));
        }
        finally
        {
            // A new engine starts from the last settings set, so leaving "b" in place would carry
            // it into later tests.
            AppSettings.Current = new AppSettings();
        }
    }

    [Fact]
    public void A_scene_service_of_one_engine_is_not_the_instance_of_another()
    {
        var first = new HeadlessHost();
        var shake = new GameObject("Shake").AddComponent<CameraShake>();
        first.Step();
        Assert.Same(shake, CameraShake.instance);

        var second = new HeadlessHost();
        Assert.Null(CameraShake.instance);
        var other = new GameObject("Shake").AddComponent<CameraShake>();
        second.Step();
        Assert.Same(other, CameraShake.instance);

        first.Engine.MakeCurrent();
        Assert.Same(shake, CameraShake.instance);
        // The object is destroyed while the first engine is current and the step lets the removal
        // take effect. Only that engine's instance may become null.
        EngineObject.Destroy(shake.GameObject);
        first.Step();
        Assert.Null(CameraShake.instance);
        second.Engine.MakeCurrent();
        Assert.Same(other, CameraShake.instance);
    }
}
