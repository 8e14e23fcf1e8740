/*
 * Runs two clients one after the other on the same MemoryPreferences and DataFolder, which carry
 * the room and its log from the first to the second. The first bed plays and is disposed, which
 * stands for closing the app; the second takes the room from OfflineGameLog.StoredState and passes
 * it to Start.
 */
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;
using ServerLudo;
using static Pelmora.Client.Tests.Ludo.OfflineBed;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>The app closed mid-match and opened again on the same preferences and data folder.</summary>
[Collection("Engine")]
public sealed class OfflineRestartTests
{
    [Fact]
    public void A_restarted_client_resumes_the_same_match_with_the_missed_turns_charged_and_its_log_continued()
    {
        var prefs = new MemoryPreferences();
        var folder = new DataFolder(Path.Combine(Path.GetTempPath(), "pelmora-offline-restart", Guid.NewGuid().ToString("N")));
        DateTime closedAt;
        using (var first = new OfflineBed(new HeadlessHost(preferences: prefs, dataFolder: folder)))
        {
            first.Start(Room());
            first.Roll(6);
            first.Step(1.2);
            first.Pawn(0, 1).MovePawn();
            first.Step(1.5);
            first.Roll(3);
            first.Step(3.0);
            // The six brought pawn 1 from the base to 1, and the 3 took it on to 4 without a tap,
            // since the other pawns need a six to leave.
            Assert.Equal([-1, 4, -1, -1], first.State.players![0].pawnStack);
            Assert.Same(first.Seat(2), first.Board!.CurrentPlayer);
            // The time comes from the host's own clock, not the machine's, and is read before the
            // bed is disposed.
            closedAt = first.Host.Clock.LocalNow;
        }

        // 25 s later, with 10 s turns: yellow's turn and then red's ran out while the app was closed.
        var host = new HeadlessHost(preferences: prefs, dataFolder: folder);
        // The clock must be set before Start, which works out the missed turns from the time away.
        host.Clock.LocalStart = closedAt.AddSeconds(25);
        using var second = new OfflineBed(host);
        var stored = OfflineGameLog.StoredState()!.data!;
        second.Start(stored);

        // Two whole turns fit into 25 s: yellow's, then red's. The turn is yellow's again, and the
        // 5 s left over charge nobody.
        Assert.Equal((1, 1), (second.State.players![0].skip, second.State.players[1].skip));
        Assert.Equal(2, second.State.turnIndex);
        Assert.Same(second.Seat(2), second.Board!.CurrentPlayer);
        Assert.Equal([-1, 4, -1, -1], second.State.players[0].pawnStack);
        Assert.Same(second.Pawn(0, 1).m_Path[4], second.Pawn(0, 1).Transform.Parent);
        Assert.False(second.Pawn(0, 1).IsLocked);
        Assert.True(second.Pawn(0, 0).IsLocked);
        string[] before = [OfflineGameLog.StartGame, OfflineGameLog.OnRollDice, OfflineGameLog.OnMovePawn, OfflineGameLog.OnRollDice, OfflineGameLog.OnMovePawn];
        // Resuming adds no second StartGame, and the missed turns leave no records in the file.
        Assert.Equal(before, second.FileEvents());

        // Yellow's pawns are all in the base, so a 2 moves nothing: one OnRollDice joins the old
        // file and the turn passes.
        second.Roll(2);
        second.Step(2.5);
        Assert.Same(second.Seat(0), second.Board.CurrentPlayer);
        Assert.Equal([.. before, OfflineGameLog.OnRollDice], second.FileEvents());
    }

    [Fact]
    public void A_restart_after_a_refused_upload_sends_a_log_that_ends_once()
    {
        var prefs = new MemoryPreferences();
        var folder = new DataFolder(Path.Combine(Path.GetTempPath(), "pelmora-offline-restart", Guid.NewGuid().ToString("N")));
        using (var first = new OfflineBed(new HeadlessHost(preferences: prefs, dataFolder: folder)))
        {
            first.Replies[ApiManager_ServerLudo.SaveLogPath] = _ => 400;
            // 51 + 6 = 57 brings the last pawn home, so this one roll ends the match without a
            // tap.
            first.Start(Room(own: [100, 100, 100, 51]));
            first.Roll(6);
            // The panel shows that the refusal was handled. EndGame is in the file by then, and
            // the second client inherits it.
            Assert.True(Pump.Until(first.Host, () => first.Overlay.RetryPanel!.ActiveSelf, timeoutMs: 20000));
            Assert.Single(first.Bodies[ApiManager_ServerLudo.SaveLogPath]);
        }

        using var second = new OfflineBed(new HeadlessHost(preferences: prefs, dataFolder: folder));
        second.Start(OfflineGameLog.StoredState()!.data!);
        // The declaration follows only an accepted upload, so waiting for it covers both requests.
        Assert.True(Pump.Until(second.Host, () => !second.Bodies[ApiManager_ServerLudo.DeclareResultPath].IsEmpty, timeoutMs: 20000));
        var uploaded = Pelmora.Platform.Json.Json.Deserialize<DeclarationData>(second.Bodies[ApiManager_ServerLudo.SaveLogPath].Single())!;
        // The resumed room is already finished and logged as such; writing EndGame again on the
        // way to the upload would give two.
        Assert.Single(uploaded.logs!, l => l.evName == OfflineGameLog.EndGame);
        Assert.Equal(OfflineGameLog.EndGame, uploaded.logs![^1].evName);
    }
}
