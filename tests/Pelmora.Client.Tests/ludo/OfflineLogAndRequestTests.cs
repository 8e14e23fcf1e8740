/*
 * Pins the format and life cycle of the offline log, the way a stored room is resumed, and the way
 * the upload, declaration and cancel requests depend on one another. The tests that play a room
 * create an OfflineBed, start a Room() on it and pump frames until an effect shows, then read the
 * state, the log file and the captured request bodies. What lies in the preferences when Start is
 * called decides whether a room begins or resumes, so the restart tests store their room first.
 * PlayerPrefs, the default log path and the active scene are static, and the shared Engine
 * collection keeps these tests from running in parallel.
 */
using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;
using static Pelmora.Client.Tests.Ludo.OfflineBed;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>The offline log's records and file, the restart of a room, and the offline-room requests' replies.</summary>
[Collection("Engine")]
public sealed class OfflineLogAndRequestTests
{
    [Fact]
    public void The_timestamp_is_the_utc_ticks_with_the_utc_kind_bits()
    {
        // The expected number is the date's 638396640000000000 ticks plus 4611686018427387904 (2
        // to the power 62), the bit with which ToBinary marks a UTC time.
        Assert.Equal(5250082658427387904L, OfflineGameLog.Timestamp(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToBinary(), OfflineGameLog.Timestamp(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
    }

    [Fact]
    public void A_file_of_two_records_uploads_as_their_list_and_a_missing_or_damaged_one_as_an_empty_list()
    {
        using var bed = new OfflineBed();
        // The folder name is new and nothing here creates the folder, so the first Append has to.
        var path = Path.Combine(Path.GetTempPath(), "pelmora-offline-" + Guid.NewGuid().ToString("N"), "OfflineLudoLogs.txt");
        var state = Room();
        OfflineGameLog.Append(path, OfflineGameLog.Line(OfflineGameLog.StartGame, state, Own));
        OfflineGameLog.Append(path, OfflineGameLog.Line(OfflineGameLog.OnRollDice, state, Other));
        var text = File.ReadAllText(path);
        // A comma follows the last record too and no line break is written, so the text as a whole
        // is not valid JSON; ReadForUpload has to turn the run of records into a list.
        Assert.EndsWith("},", text, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", text, StringComparison.Ordinal);

        var list = OfflineGameLog.ReadForUpload(path);
        Assert.Equal([OfflineGameLog.StartGame, OfflineGameLog.OnRollDice], list.Select(l => l.evName));
        var first = list[0].data!;
        Assert.Equal((4711, -3, 1, 1, "board-1", 2), (list[0].roomId, first.contestId, first.gameType, first.gameMode, first.id, first.players!.Count));
        Assert.Equal(Other, list[1].data!.playedBy);

        // The text stops inside a record, as a write broken off midway would leave it. The reader
        // must answer with an empty list instead of throwing.
        File.WriteAllText(path, "{\"evName\":\"StartGame\",\"roomId\":");
        Assert.Empty(OfflineGameLog.ReadForUpload(path));
        File.Delete(path);
        Assert.Empty(OfflineGameLog.ReadForUpload(path));
        // Both cases return the same empty list, so only the log lines tell a damaged file from a
        // missing one.
        Assert.Contains(bed.LogLines, l => l.Contains("damaged", StringComparison.Ordinal));
        Assert.Contains(bed.LogLines, l => l.Contains("missing or empty", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_room_starts_a_new_file_and_clearing_it_keeps_only_the_last_line()
    {
        using var bed = new OfflineBed();
        // The file holds a record of another room, 99, but this test stores no room state. Start
        // therefore has nothing to resume and must replace the file, not append to it.
        File.WriteAllText(OfflineGameLog.DefaultPath, "{\"evName\":\"OnRollDice\",\"roomId\":99},");
        bed.Start(Room());
        Assert.Equal([OfflineGameLog.StartGame], bed.FileEvents());
        // The roll makes sure that LogsDataKey is filled; without it the check after the clearing
        // would prove nothing.
        bed.Roll(3);
        bed.Step(1.0);
        Assert.True(PlayerPrefs.HasKey(OfflineGameLog.LogsDataKey));

        bed.Board!.Delete_Keys();
        Assert.False(File.Exists(bed.LogPath));
        // LogsDataKey outlives the clearing, so it must stay out of RoomKeys, whose keys must be
        // gone.
        Assert.True(PlayerPrefs.HasKey(OfflineGameLog.LogsDataKey));
        Assert.All(OfflineGameLog.RoomKeys, k => Assert.False(PlayerPrefs.HasKey(k)));
    }

    /// <summary>Stores a running room as the board leaves it, its last step <paramref name="secondsAgo"/> ago.</summary>
    private static void StoreRunning(GameSyncData state, long secondsAgo)
    {
        OfflineGameLog.StoreState(state);
        // The time is kept as whole Unix seconds in an int. A negative secondsAgo puts the last
        // step in the future, as happens when the device clock is set back.
        PlayerPrefs.SetInt(OfflineGameLog.TimeOfKillAppKey, (int)(OfflineGameLog.UnixSeconds(OfflineGameLog.UtcNow) - secondsAgo));
    }

    [Fact]
    public void A_restart_after_two_and_a_half_turns_charges_a_then_auto_exits_b_and_declares_a_the_winner()
    {
        using var bed = new OfflineBed();
        var state = Room(turnIndex: 0, own: [5, -1, -1, -1]);
        // With 10 s turns, 25 s hold two whole turns, and the half turn left over is not charged.
        // The first goes to red (skip 0 to 1), the second to yellow (2 to 3). Three skips are the
        // limit, so yellow is auto-exited and red is left as the winner.
        state.players![1].skip = 2;
        StoreRunning(state, 25);
        // The record needs its closing comma, because the restart appends EndGame straight after
        // it and the upload is read back as a list of both.
        File.WriteAllText(OfflineGameLog.DefaultPath, Json.Serialize(OfflineGameLog.Line(OfflineGameLog.StartGame, state, Own)) + ",");
        // The round trip through JSON gives Start a copy of its own. The socket keeps the very
        // object it is handed, so passing state itself would let the referee's changes show in it.
        bed.Start(Json.Deserialize<GameSyncData>(Json.Serialize(state))!);

        Assert.Equal((1, 3), (bed.State.players![0].skip, bed.State.players[1].skip));
        Assert.Equal(PlayerState.AUTOEXIT, bed.State.players[1].state);
        Assert.Equal((PlayerState.WON, 0, 456), (bed.State.players[0].state, bed.State.players[0].rank, bed.State.players[0].score));
        Assert.Equal(GameState.FINISHED, bed.State.state);
        Assert.False(bed.Board!.isGameRunning);
        Assert.Contains("skiphitresult14", bed.LogLines);
        // The pawns stand where the stored room left them; the old file is kept and carried on into the upload.
        Assert.Same(bed.Pawn(0, 0).m_Path[5], bed.Pawn(0, 0).Transform.Parent);
        // The declaration goes out only after the log upload is accepted, so once it has arrived
        // the upload's body can be read without another wait.
        Assert.True(Pump.Until(bed.Host, () => bed.Bodies[ApiManager_ServerLudo.DeclareResultPath].Count == 1, timeoutMs: 30000));
        var uploaded = Json.Deserialize<DeclarationData>(bed.Bodies[ApiManager_ServerLudo.SaveLogPath].Single())!;
        Assert.Equal([OfflineGameLog.StartGame, OfflineGameLog.EndGame], uploaded.logs!.Select(l => l.evName));
    }

    [Fact]
    public void A_restart_without_the_time_of_the_last_step_charges_no_missed_turns()
    {
        using var bed = new OfflineBed();
        var state = Room();
        // StoreState alone leaves TimeOfKillAppKey unset. If the missing time were taken as zero,
        // meaning 1970, the room would be charged for decades of turns and end at once.
        OfflineGameLog.StoreState(state);
        bed.Start(Json.Deserialize<GameSyncData>(Json.Serialize(state))!);
        Assert.Equal((0, 0, 0), (bed.State.players![0].skip, bed.State.players[1].skip, bed.State.turnIndex));
        Assert.True(bed.Board!.isGameRunning);
    }

    [Fact]
    public void A_restart_on_a_finished_room_without_a_winner_declares_every_player_rank_one_with_nothing()
    {
        using var bed = new OfflineBed();
        var state = Room();
        state.state = GameState.FINISHED;
        StoreRunning(state, 5);
        bed.Start(Json.Deserialize<GameSyncData>(Json.Serialize(state))!);

        Assert.True(Pump.Until(bed.Host, () => bed.Bodies[ApiManager_ServerLudo.DeclareResultPath].Count == 1, timeoutMs: 30000));
        // Rank 0 belongs to a winner; with none, both players share rank 1 and the prize is paid
        // to nobody.
        Assert.All(bed.State.players!, p => Assert.Equal((1, 0, 0f), (p.rank, p.score, p.prize)));
        var declared = Json.Deserialize<DeclarationData>(bed.Bodies[ApiManager_ServerLudo.DeclareResultPath].Single())!;
        Assert.Equal(["r1:0", "r2:0"], declared.participantScores!.Select(w => w.UserId + ":" + w.Score));
    }

    /// <summary>
    /// The count is the elapsed time divided by 10 s and rounded down. 5 s give 0; 12 s give 1, so
    /// red is charged and the turn goes to seat 2; -3600 s would give a negative count, which must
    /// act as 0.
    /// </summary>
    [Theory]
    // seconds since the last step, skips charged to red and yellow, turn after
    [InlineData(5, 0, 0, 0)]
    [InlineData(12, 1, 0, 2)]
    [InlineData(-3600, 0, 0, 0)]
    public void A_restart_charges_whole_turn_lengths_only_and_never_a_negative_count(long secondsAgo, int red, int yellow, int turn)
    {
        using var bed = new OfflineBed();
        var state = Room();
        StoreRunning(state, secondsAgo);
        bed.Start(Json.Deserialize<GameSyncData>(Json.Serialize(state))!);

        // players is indexed by place in the list, turnIndex by seat on the board: yellow is
        // players[1] but sits at 2.
        Assert.Equal((red, yellow, turn), (bed.State.players![0].skip, bed.State.players[1].skip, bed.State.turnIndex));
        Assert.True(bed.Board!.isGameRunning);
        Assert.Same(bed.Board.AllPlayer.Single(s => s.indexPos == turn), bed.Board.CurrentPlayer);
    }

    [Fact]
    public void A_declaration_refused_or_lost_offers_the_retry_panel_and_an_accepted_one_shows_the_result_and_clears_the_room()
    {
        using var bed = new OfflineBed();
        bed.Start(Room());
        var api = bed.Board!.ApiManagerInstance!;
        // A copy is edited so that the finished state and the winner do not reach the state the
        // board is using.
        var final = Json.Deserialize<GameSyncData>(Json.Serialize(bed.State))!;
        final.state = GameState.FINISHED;
        final.players![0].state = PlayerState.WON;
        bed.ReplyWith(final);
        var path = ApiManager_ServerLudo.DeclareResultPath;
        // 400 is a refusal, null a request that gets no answer, 200 an acceptance. A fourth
        // request would find the queue empty and throw.
        var replies = new Queue<int?>([400, null, 200]);
        bed.Replies[path] = _ => replies.Dequeue();
        List<ServerLudo.WinnerData> rows = [new() { UserId = "r1", Score = 456 }, new() { UserId = "r2", Score = 0 }];

        api.DeclareResultOffline("AB12CD34", 4711, rows, final.players, true);
        Assert.True(Pump.Until(bed.Host, () => bed.Overlay.RetryPanel!.ActiveSelf));
        Assert.True(Pump.Until(bed.Host, () => !bed.Overlay.LoaderObject!.ActiveSelf));
        Assert.Equal((ApiManager_ServerLudo.OfflineHeading, ApiManager_ServerLudo.ResultRetryText), (bed.Overlay.RetryTextHeading!.Value, bed.Overlay.RetryText!.Value));
        Assert.True(PlayerPrefs.HasKey(OfflineGameLog.GameLogsKey));

        bed.Overlay.RetryButton!.OnClick.Invoke();
        // The count shows that the second request went out and the panel that its failure was
        // handled. The panel alone could still be the one from the first failure.
        Assert.True(Pump.Until(bed.Host, () => bed.Bodies[path].Count == 2 && bed.Overlay.RetryPanel!.ActiveSelf));
        // The log has to survive failed attempts, since a later try or a restart still depends on
        // it; it goes only with the accepted declaration below.
        Assert.True(File.Exists(bed.LogPath));

        bed.Overlay.RetryButton!.OnClick.Invoke();
        Assert.True(Pump.Until(bed.Host, () => bed.Board!.GameOverState is not null));
        Assert.Equal(3, bed.Bodies[path].Count);
        Assert.True(bed.Board._resultDetails!.GameObject.ActiveSelf);
        Assert.False(PlayerPrefs.HasKey(OfflineGameLog.GameLogsKey));
        Assert.False(PlayerPrefs.HasKey(OfflineGameLog.RoomCodeKey));
        Assert.False(File.Exists(bed.LogPath));
        // The log travels by SaveLogPath, so the declaration carries the scores and writes its
        // logs field as null.
        Assert.Contains("\"logs\":null", bed.Bodies[path].First(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_upload_refused_or_lost_holds_the_declaration_back_until_a_retry_has_uploaded_the_log()
    {
        using var bed = new OfflineBed();
        bed.Start(Room());
        bed.State.players![0].state = PlayerState.WON;
        bed.State.state = GameState.FINISHED;
        bed.ReplyWith(bed.State);
        var upload = ApiManager_ServerLudo.SaveLogPath;
        var declare = ApiManager_ServerLudo.DeclareResultPath;
        var replies = new Queue<int?>([400, null, 200]);
        // Only the upload is scripted to fail, so a declaration sent too early would show among
        // the bodies of the declare path.
        bed.Replies[upload] = _ => replies.Dequeue();

        bed.Call(() => bed.Board!.DeclareOfflineResult(forced: false));
        Assert.True(Pump.Until(bed.Host, () => bed.Overlay.RetryPanel!.ActiveSelf));
        Assert.Equal((ApiManager_ServerLudo.OfflineHeading, ApiManager_ServerLudo.ResultRetryText), (bed.Overlay.RetryTextHeading!.Value, bed.Overlay.RetryText!.Value));
        bed.Overlay.RetryButton!.OnClick.Invoke();
        Assert.True(Pump.Until(bed.Host, () => bed.Bodies[upload].Count == 2 && bed.Overlay.RetryPanel!.ActiveSelf));
        Assert.Empty(bed.Bodies[declare]);
        Assert.True(File.Exists(bed.LogPath));

        // The third answer accepts the upload, and the declaration then follows without another
        // tap.
        bed.Overlay.RetryButton!.OnClick.Invoke();
        Assert.True(Pump.Until(bed.Host, () => bed.Board!.GameOverState is not null));
        Assert.Single(bed.Bodies[declare]);
        // The refused attempts carry EndGame too, so the record must be written before the first
        // upload is built.
        Assert.All(bed.Bodies[upload], b => Assert.Contains(OfflineGameLog.EndGame, b, StringComparison.Ordinal));
        Assert.False(File.Exists(bed.LogPath));
    }

    [Fact]
    public void Leaving_cancels_the_room_with_only_its_id_and_the_confirmed_cancel_returns_to_the_lobby()
    {
        using var bed = new OfflineBed();
        bed.Start(Room());
        bed.Replies[ApiManager_ServerLudo.CancelPath] = _ => 200;
        bed.Bridge.ExitGame();
        // The room is finished as soon as the player leaves, without waiting for the server's
        // answer.
        Assert.Equal(GameState.FINISHED, bed.State.state);
        // This has to be read before frames are pumped, because the confirmed cancel clears the
        // room.
        Assert.Contains(OfflineGameLog.OnGameExit, bed.FileEvents());
        Assert.True(Pump.Until(bed.Host, () => SceneManager.GetActiveScene().Name == StringConstants.ModeSelection));
        // The whole text is compared, so the field names, their order and the lists written as []
        // instead of null are part of the check.
        Assert.Equal("{\"RoomCode\":\"\",\"RoomId\":4711,\"participantScores\":[],\"logs\":[]}", bed.Bodies[ApiManager_ServerLudo.CancelPath].Single());
        Assert.False(PlayerPrefs.HasKey(OfflineGameLog.GameLogsKey));
    }
}
