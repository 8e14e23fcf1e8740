/*
 * Checks the client's logging from the Utility calls through to three places: the run log held by
 * LogCreator, the console as LogCapture records it, and the JSON that ReturnAllLogs stores in
 * PlayerPrefs. Each test first creates a ClientStatics, then sets StaticUrlScript.isLoggerEnabled
 * where the console matters, because the log and the flag are static state. The redaction tests
 * send one text through several entry points and compare what the run log and the console
 * received. The last test is apart from the rest and covers hashing, scrambling and table dumping.
 */
using System.Globalization;
using System.Text.Json;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Storage;

namespace Pelmora.Client.Tests.Core.Services;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the tests
/// change static state such as LogCreator.Instance and the logger flag.
/// </summary>
[Collection("Engine")]
public sealed class LoggingTests
{
    /// <summary>
    /// Five calls leave four run-log lines: the number is absent, while the null string keeps its
    /// place as a line whose LM is null.
    /// </summary>
    [Fact]
    public void Console_off_still_fills_the_run_log_and_numbers_stay_out_of_it()
    {
        using var statics = new ClientStatics();
        StaticUrlScript.isLoggerEnabled = false;
        using var console = new LogCapture();

        Utility.myLog("a");
        Utility.myLogWarning("w");
        Utility.myLogError("e");
        Utility.myLog(42);
        Utility.myLog((string?)null);

        Assert.Empty(console.Lines);
        var lines = LogCreator.Instance.AllLogs;
        Assert.Equal(["a", "w", "e", null], lines.Select(l => l.LM));
        // DT is parsed with the current culture, so the stored time has to be readable in the
        // machine's own format. The one-minute tolerance covers the delay between the log call and
        // this check.
        Assert.True(DateTime.TryParse(lines[0].DT, CultureInfo.CurrentCulture, DateTimeStyles.None, out var at));
        Assert.True(Math.Abs((DateTime.Now - at).TotalMinutes) < 1);
    }

    [Fact]
    public void Console_on_writes_plain_lines_with_the_time_and_warnings_and_errors_bare()
    {
        using var statics = new ClientStatics();
        StaticUrlScript.isLoggerEnabled = true;
        using var console = new LogCapture();

        Utility.myLog("hello");
        Utility.myLogWarning("careful");
        using (LoggedErrors.Expect("broken")) Utility.myLogError("broken");
        Utility.myLog(7);

        Assert.Equal(4, console.Lines.Count);
        var (level, text) = console.Lines[0];
        Assert.Equal(LogLevel.Info, level);
        Assert.EndsWith("  hello", text);
        // The range cuts the two spaces and the message off the end, so the rest must be exactly a
        // long time ("T") in the current culture.
        Assert.True(DateTime.TryParseExact(text[..^"  hello".Length], "T", CultureInfo.CurrentCulture, DateTimeStyles.None, out _));
        Assert.Equal((LogLevel.Warning, "careful"), console.Lines[1]);
        Assert.Equal((LogLevel.Error, "broken"), console.Lines[2]);
        Assert.Equal((LogLevel.Info, "7"), console.Lines[3]);
        // Four console lines but three in the run log: the number 7 went to the console alone.
        Assert.Equal(3, LogCreator.Instance.AllLogs.Count);
    }

    [Fact]
    public void ReturnAllLogs_stores_the_same_json_each_time_with_only_DT_and_LM()
    {
        using var statics = new ClientStatics();
        // An empty log still gives an object with an empty array, so a reader need not handle a
        // missing key.
        Assert.Equal("""{"AllLogs":[]}""", LogCreator.Instance.ReturnAllLogs());

        Utility.myLog("plain");
        Utility.myLogWarning("warned");
        using (LoggedErrors.Expect("failed \"quoted\"")) Utility.myLogError("failed \"quoted\"");
        StaticUrlScript.isLoggerEnabled = true; // the echo must not become a line of its own
        var first = LogCreator.Instance.ReturnAllLogs();
        // Asking twice must give the same text, so building the JSON may neither add a line nor
        // empty the log.
        var second = LogCreator.Instance.ReturnAllLogs();

        Assert.Equal(first, second);
        Assert.Equal(first, PlayerPrefs.GetString("Logs"));
        Assert.Equal(3, LogCreator.Instance.AllLogs.Count);
        using var doc = JsonDocument.Parse(first);
        var root = doc.RootElement;
        Assert.Equal(["AllLogs"], root.EnumerateObject().Select(p => p.Name));
        var entries = root.GetProperty("AllLogs").EnumerateArray().ToList();
        // The comparison covers order as well as names: DT comes before LM in each entry.
        Assert.All(entries, e => Assert.Equal(["DT", "LM"], e.EnumerateObject().Select(p => p.Name)));
        Assert.Equal(["plain", "warned", "failed \"quoted\""], entries.Select(e => e.GetProperty("LM").GetString()));
    }

    [Fact]
    public void The_lower_case_copy_stays_empty_and_shares_the_Logs_key()
    {
        using var statics = new ClientStatics();
        // logCreator and LogCreator differ by case alone but are separate types with separate
        // lists. Utility.myLog fills the latter, so this one stays empty until AddLog is called on
        // it directly.
        logCreator.Instance = new logCreator();
        Utility.myLog("only in the main log");

        Assert.Empty(logCreator.Instance.Alllogs);
        Assert.Equal("""{"Alllogs":[]}""", logCreator.Instance.ReturnAllLogs());
        // Both types store under "Logs", so the ReturnAllLogs call that ran last decides what the
        // key holds.
        Assert.Equal("""{"Alllogs":[]}""", PlayerPrefs.GetString("Logs"));

        logCreator.Instance.AddLog("x", LogLevel.Warning);
        using var doc = JsonDocument.Parse(logCreator.Instance.ReturnAllLogs());
        var line = Assert.Single(doc.RootElement.GetProperty("Alllogs").EnumerateArray().ToList());
        // The keys are lower case here, unlike the DT and LM of the main log, so one parser with
        // case-sensitive names cannot read both.
        Assert.Equal(["dt", "lm"], line.EnumerateObject().Select(p => p.Name));
        Assert.Equal("x", line.GetProperty("lm").GetString());
        logCreator.Instance.FlushLogs();
        Assert.Empty(logCreator.Instance.Alllogs);
    }

    /// <summary>
    /// Each row pairs a logged text with its redacted form. A secret's value becomes "***" whatever
    /// its JSON type: "ucode":55501 turns into "ucode":"***", and an array or object is replaced
    /// whole. A null value stays, as do similar names such as token_type, otpLength and totp. JSON
    /// escaped inside a string keeps its level of escaping, and a value cut off before its closing
    /// quote or bracket is still hidden.
    /// </summary>
    [Theory]
    [InlineData("""VerifyOtp body {"mn":"9876543210","otp":"1234","tkn":"uk-abc"}""", """VerifyOtp body {"mn":"9876543210","otp":"***","tkn":"***"}""")]
    [InlineData("""reply {"rs":1,"res":{"tkn" : "eyJ.a.b","token_type":"Bearer","refresh_token":"r\"x","id":"7"}}""", """reply {"rs":1,"res":{"tkn" : "***","token_type":"Bearer","refresh_token":"***","id":"7"}}""")]
    [InlineData("""{"id":"u1","ucode":55501,"OTP":9911}""", """{"id":"u1","ucode":"***","OTP":"***"}""")]
    [InlineData("""{"logs":"{\"otp\":\"4321\",\"x\":1}"}""", """{"logs":"{\"otp\":\"***\",\"x\":1}"}""")]
    [InlineData("form otp=4321&mn=98&tkn=abc", "form otp=***&mn=98&tkn=***")]
    [InlineData("""{"tkn":null,"otpLength":4,"totp=5":"x"}""", """{"tkn":null,"otpLength":4,"totp=5":"x"}""")]
    [InlineData("""{"tkn":["abc123"],"mn":"98"}""", """{"tkn":"***","mn":"98"}""")]
    [InlineData("""{"otp":{"v":"12]34","n":[1,{"w":"5"}]},"x":1}""", """{"otp":"***","x":1}""")]
    [InlineData("""{"logs":"{\"tkn\":[\"abc\"],\"x\":{\"ucode\":{\"a\":\"b\"}}}"}""", """{"logs":"{\"tkn\":\"***\",\"x\":{\"ucode\":\"***\"}}"}""")]
    [InlineData("""cut {"refresh_token":["abc", "de""", "cut {\"refresh_token\":\"***\"")]
    [InlineData("""{"logs":"{\"otp\":[\"12","x":1}""", """{"logs":"{\"otp\":\"***\"","x":1}""")]
    [InlineData("""cut {"mn":"98","tkn":"eyJ.a\"b.c""", "cut {\"mn\":\"98\",\"tkn\":\"***\"")]
    [InlineData("""{"logs":"{\"tkn\":\"eyJ.a","x":1}""", """{"logs":"{\"tkn\":\"***\"","x":1}""")]
    // Session and device secrets by any of their names, header lines and the queries of addresses.
    [InlineData("""{"token":"eyJ.a.b","Auth":"Bearer x","access_token":"t1","x-access-token":"t2","deviceUDID":"d1","id":"7"}""", """{"token":"***","Auth":"***","access_token":"***","x-access-token":"***","deviceUDID":"***","id":"7"}""")]
    [InlineData("headers Authorization: Bearer eyJ.a.b", "headers Authorization: ***")]
    [InlineData("x-access-token: abc; next", "x-access-token: ***; next")]
    [InlineData("connect wss://game.example:443/socket.io/?token=abc&EIO=3 failed", "connect wss://game.example:443/socket.io/?*** failed")]
    [InlineData("GET https://api.example/v1/list?page=2#top", "GET https://api.example/v1/list?***#top")]
    [InlineData("tokens issued: 2, authorised", "tokens issued: 2, authorised")]
    public void Logged_bodies_never_carry_codes_tokens_or_user_codes(string logged, string expected)
    {
        using var statics = new ClientStatics();
        StaticUrlScript.isLoggerEnabled = true;
        using var console = new LogCapture();

        Utility.myLog(logged);
        LogCreator.Instance.AddLog(logged, LogLevel.Info);
        Utility.myLogWarning(logged);
        // Expect is given the redacted text, not the logged one, because the error has to be
        // redacted before it reaches the console.
        using (LoggedErrors.Expect(expected)) Utility.myLogError(logged);

        // This covers the direct AddLog call too, so redaction cannot sit in the Utility methods
        // alone.
        Assert.All(LogCreator.Instance.AllLogs, l => Assert.Equal(expected, l.LM));
        Assert.Equal(expected, console.Lines[1].Text);
        // The info line carries a time in front of the text, hence the check on its end; the
        // warning above is compared whole.
        Assert.EndsWith(expected, console.Lines[0].Text);
    }

    [Fact]
    public void A_logged_line_is_redacted_once_for_the_run_log_and_the_console()
    {
        using var statics = new ClientStatics();
        StaticUrlScript.isLoggerEnabled = true;
        using var console = new LogCapture();
        // As long as the run log keeps a line, with a secret at each end.
        var body = "\"tkn\":\"eyJ.a.b\"," + new string('x', LogCreator.MaxLineChars - 40) + "\"otp\":\"1234\"";
        // The secrets take 16 and 12 characters and the wrapping 8, so the line is MaxLineChars -
        // 40 + 36 = MaxLineChars - 4 long. It stays just under the limit, and the otp at the end
        // is not lost to truncation.
        var logged = "reply {" + body + "}";

        var calls = new (string What, Action Log)[]
        {
            ("info", () => Utility.myLog(logged)),
            ("warning", () => Utility.myLogWarning(logged)),
            ("error", () => { using (LoggedErrors.Expect("reply {")) Utility.myLogError(logged); }),
            ("run log only", () => LogCreator.Instance.AddLog(logged, LogLevel.Info)),
        };
        foreach (var (what, log) in calls)
        {
            // Taking the counter before the call leaves out earlier passes. A difference of 2
            // would mean the run log and the console each redacted the same long line.
            var before = LogRedaction.PassesOnThisThread;
            log();
            Assert.True(LogRedaction.PassesOnThisThread - before == 1, $"{what}: {LogRedaction.PassesOnThisThread - before} passes");
        }

        // This pass is made after the loop, so it does not disturb the counts above.
        var hidden = LogRedaction.Redact(logged)!;
        Assert.Contains("\"tkn\":\"***\"", hidden);
        Assert.EndsWith("\"otp\":\"***\"}", hidden);
        Assert.All(LogCreator.Instance.AllLogs, l => Assert.Equal(hidden, l.LM));
        // Four calls give three console lines because AddLog writes to the run log without
        // echoing.
        Assert.Equal(3, console.Lines.Count);
        Assert.All(console.Lines, l => Assert.EndsWith(hidden, l.Text));
    }

    [Fact]
    public void The_run_log_drops_its_oldest_lines_past_its_bound()
    {
        using var statics = new ClientStatics();
        for (var i = 0; i < LogCreator.MaxLines + 10; i++) Utility.myLog("line " + i);

        var lines = LogCreator.Instance.AllLogs;
        Assert.Equal(LogCreator.MaxLines, lines.Count);
        Assert.Equal("line 10", lines[0].LM);
        Assert.Equal("line " + (LogCreator.MaxLines + 9), lines[^1].LM);

        // A whole reply body far past the line limit is cut, and the total size stays bounded.
        var body = new string('x', LogCreator.MaxLineChars * 3);
        for (var i = 0; i < 40; i++) Utility.myLog(body);
        Assert.True(lines.Sum(l => l.LM!.Length) <= LogCreator.MaxTotalChars);
        Assert.StartsWith(new string('x', LogCreator.MaxLineChars), lines[^1].LM);
        // The marker follows MaxLineChars kept characters, so a cut line is slightly longer than
        // MaxLineChars itself.
        Assert.EndsWith("(truncated)", lines[^1].LM);

        LogCreator.Instance.FlushLogs();
        Utility.myLog("after flush");
        // lines was read from AllLogs before the flush, so this holds only if that object follows
        // the log live and is not a snapshot.
        Assert.Equal(["after flush"], lines.Select(l => l.LM));
    }

    [Fact]
    public void Hash_and_scrambling_routines()
    {
        // The salt comes from the configuration passed in here, and the salted hash below depends
        // on it.
        using var statics = new ClientStatics("""{"Client":{"HashSalt":"s4lt"}}""");
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", DataEncryptDecypt.HashEncrypt("abc"));
        // The salt is appended to the text, so "abc" with "s4lt" hashes the same as a plain
        // "abcs4lt".
        Assert.Equal(DataEncryptDecypt.HashEncrypt("abcs4lt"), Utility.ComputeSha256Hash("abc"));
        // Blank and null input give an empty string, not the hash of the salt alone.
        Assert.Equal("", Utility.ComputeSha256Hash(" "));
        Assert.Equal("", Utility.ComputeSha256Hash(null));

        var scrambled = Utility.EncryptDecrypt("Pelmora ₹", 129);
        Assert.NotEqual("Pelmora ₹", scrambled);
        // Applying the routine again with the same key restores the text. The rupee sign checks
        // that a character beyond one byte survives both passes.
        Assert.Equal("Pelmora ₹", Utility.EncryptDecrypt(scrambled, 129));

        Assert.Equal("", Utility.DumpDataTable(null));
        var table = Utility.ToDataTable(new List<Row> { new() { Name = "a", Score = 1 }, new() { Name = "b", Score = 2 } });
        Assert.Equal(["Name", "Score"], table.Columns.Cast<System.Data.DataColumn>().Select(c => c.ColumnName));
        // The dump has no header row, and the last row ends with a line break like the others.
        Assert.Equal("a,1," + Environment.NewLine + "b,2," + Environment.NewLine, Utility.DumpDataTable(table));
    }

    /// <summary>
    /// The property names and their order become the table's columns, so renaming or reordering
    /// them changes the expected text.
    /// </summary>
    private sealed class Row
    {
        public string Name { get; set; } = "";
        public int Score { get; set; }
    }
}
