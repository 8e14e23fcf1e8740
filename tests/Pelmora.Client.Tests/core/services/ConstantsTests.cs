/*
 * Pins down the client's constants and small helpers: contest paths by game id, service addresses
 * by the production switch, prize texts, server message lookup, ad units and child counting. Tests
 * that touch shared client state first create a ClientStatics, which resets that state and loads
 * the given settings, and only then set what they need, since its constructor would overwrite it.
 * A second group reads the app's real settings file from the repository and holds it against what
 * the client asks for.
 */
using System.Reflection;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace Pelmora.Client.Tests.Core.Services;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// they write to static state.
/// </summary>
[Collection("Engine")]
public sealed class ConstantsTests
{
    private const string Services = """
        {"Client":{
          "AccountService":{"Production":"https://acc.example/","Test":"http://acc-test.example"},
          "AuthService":{"Production":"https://auth.example","Test":"http://auth-test.example"},
          "TransactionService":{"Production":"https://pay.example","Test":"http://pay-test.example"},
          "RummyServer":{"Production":"https://rummy.example","Test":"http://rummy-test.example:3000"},
          "ProductSite":"https://www.example/",
          "BundleStorage":"https://blob.example/store"
        }}
        """;

    /// <summary>
    /// Ids 2 and 3 take the casual paths and 5 the sl paths. The other ids tried, among them 0 and
    /// 7, end up on the ludo paths.
    /// </summary>
    [Theory]
    [InlineData(0, "/api/ludo/contest/subscribe", "/api/ludo/contest/getContest?gameId=")]
    [InlineData(1, "/api/ludo/contest/subscribe", "/api/ludo/contest/getContest?gameId=")]
    [InlineData(2, "/api/casual/contest/subscribe", "/api/casual/contest/getContest?gameId=")]
    [InlineData(3, "/api/casual/contest/subscribe", "/api/casual/contest/getContest?gameId=")]
    [InlineData(4, "/api/ludo/contest/subscribe", "/api/ludo/contest/getContest?gameId=")]
    [InlineData(5, "/api/sl/contest/subscribe", "/api/sl/contest/getContest?gameId=")]
    [InlineData(6, "/api/ludo/contest/subscribe", "/api/ludo/contest/getContest?gameId=")]
    [InlineData(7, "/api/ludo/contest/subscribe", "/api/ludo/contest/getContest?gameId=")]
    public void Contest_paths_follow_the_game_id(int gameId, string subscribe, string listing)
    {
        using var statics = new ClientStatics();
        // Must follow the ClientStatics constructor, which sets the id back to 0.
        GamesAssistant.gameID = gameId;
        Assert.Equal(subscribe, StringConstants.subscribePath);
        Assert.Equal(listing, StringConstants.GetContestPath);
    }

    [Fact]
    public void Service_addresses_come_from_settings_by_the_production_switch()
    {
        // ClientStatics also turns isProd on, so the first group of addresses is the production
        // one.
        using var statics = new ClientStatics(Services);
        Assert.Equal("https://acc.example", StringConstants.BaseUrl);
        Assert.Equal("https://auth.example/api/", StaticUrlScript.AuthURL);
        Assert.Equal("https://pay.example/api/", StaticUrlScript.TransURL);
        Assert.Equal("https://rummy.example", NetworkConstant.socketUrls);
        Assert.Equal("https://www.example/faq.html", StringConstants.FAQsUrl);
        Assert.Equal("https://www.example/terms-conditions.html", StringConstants.TermsAndConditionsUrl);
        Assert.Equal("https://blob.example/store/gameassests/knifehit_android", StaticUrlScript.KnifeHit_BundleURL);

        // Only the switch changes while the settings stay loaded, so an address kept from the
        // first read would fail here.
        StaticUrlScript.isProd = false;
        Assert.Equal("http://acc-test.example", StringConstants.BaseUrl);
        Assert.Equal("http://auth-test.example/api/", StaticUrlScript.AuthURL);
        Assert.Equal("http://pay-test.example/api/", StaticUrlScript.TransURL);
        Assert.Equal("http://rummy-test.example:3000", NetworkConstant.socketUrls);
    }

    /// <summary>
    /// Only an exact multiple of 100000 is shortened: 200000 / 100000 gives "2 Lakhs", while 150000
    /// and 199999 stay as digits instead of being rounded. Exactly one lakh takes the singular, and
    /// 0 stays "0" although it divides evenly.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(99999, "99999")]
    [InlineData(100000, "1 Lakh")]
    [InlineData(150000, "150000")]
    [InlineData(199999, "199999")]
    [InlineData(200000, "2 Lakhs")]
    [InlineData(500000, "5 Lakhs")]
    [InlineData(2500000, "25 Lakhs")]
    public void Prizes_in_whole_lakhs_read_as_lakhs(int value, string text) =>
        Assert.Equal(text, IntegerHelper.ConvertPrizeToText(value));

    [Fact]
    public void GameMode_of_a_fresh_record_reads_and_keeps_1()
    {
        // gameMode is checked only after GameMode has been read, so the test does not tell whether
        // it already held 1 before that read.
        var record = new GamesAssistant();
        Assert.Equal(1, record.GameMode);
        Assert.Equal(1, record.gameMode);
        record.GameMode = 3;
        Assert.Equal(3, record.GameMode);
    }

    [Fact]
    public void The_settings_asset_reads_its_values_from_settings()
    {
        // betValue is given as text and has to arrive as a float. 2.5 has an exact binary form, so
        // comparing for equality is sound. ContestId is left out of the settings and is expected
        // as an empty string, not null.
        using var statics = new ClientStatics("""{"Client":{"GamesAssistant":{"shouldSendLogs":true,"version":12,"bundleVersion":4,"betValue":"2.5"}}}""");
        var asset = GamesAssistant.FromSettings();
        Assert.True(asset.shouldSendLogs);
        Assert.Equal(12, asset.version);
        Assert.Equal(4, asset.bundleVersion);
        Assert.Equal(2.5f, asset.betValue);
        Assert.Equal("", asset.ContestId);
    }

    /// <summary>
    /// Ids and codes differ on purpose. Code 2 must give "Invalid OTP", whereas a search by id 2
    /// would give "Welcome". Code 9 occurs twice, and the first entry wins.
    /// </summary>
    private const string Table = """{"rs":1,"rc":[{"id":1,"msgCode":2,"msgInEng":"Invalid OTP"},{"id":2,"msgCode":9,"msgInEng":"Welcome"},{"id":3,"msgCode":9,"msgInEng":"second"}]}""";

    [Fact]
    public void GetResponseMessage_reads_the_stored_table_once_it_has_a_result_code()
    {
        using var statics = new ClientStatics();
        // The table is stored after ClientStatics has replaced StringConstants.responseMessage
        // with an empty one, so the first lookup has to go to the preferences.
        PlayerPrefs.SetString("responsMessage", Table);
        Assert.Equal("Welcome", StringConstants.GetResponseMessage(9));
        Assert.Equal("Invalid OTP", StringConstants.GetResponseMessage(2));

        // Cached now: a later store is not read again.
        PlayerPrefs.SetString("responsMessage", Table.Replace("Welcome", "Changed"));
        Assert.Equal("Welcome", StringConstants.GetResponseMessage(9));
    }

    /// <summary>
    /// A result code of 0 marks the table as not loaded yet, so the second lookup goes back to the
    /// preferences and sees "new".
    /// </summary>
    [Fact]
    public void GetResponseMessage_rereads_a_table_whose_result_code_stays_0()
    {
        using var statics = new ClientStatics();
        PlayerPrefs.SetString("responsMessage", """{"rs":0,"rc":[{"msgCode":5,"msgInEng":"old"}]}""");
        Assert.Equal("old", StringConstants.GetResponseMessage(5));
        PlayerPrefs.SetString("responsMessage", """{"rs":0,"rc":[{"msgCode":5,"msgInEng":"new"}]}""");
        Assert.Equal("new", StringConstants.GetResponseMessage(5));
    }

    /// <summary>
    /// The rows are, in order: nothing stored, empty text, text that is not JSON, a table without a
    /// message list, and a full table that lacks code 128. All must give the same fallback text and
    /// log line, with no exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"rs":1}""")]
    [InlineData(Table)]
    public void GetResponseMessage_without_the_message_gives_a_text_to_show(string? stored)
    {
        using var statics = new ClientStatics();
        // Null leaves the key unwritten, which is a different case from storing an empty string.
        if (stored is not null) PlayerPrefs.SetString("responsMessage", stored);
        Assert.Equal(StringConstants.MessageNotFound(128), StringConstants.GetResponseMessage(128));
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM == "GetResponseMessage: no message 128");
    }

    [Fact]
    public void Test_units_replace_every_unit_of_their_format_while_testing()
    {
        Assert.Equal("prod", StringConstants.ResolveAdUnit("prod", StringConstants.AdFormat.Banner, testing: false));
        Assert.Equal(StringConstants.AdMobBannerTesting, StringConstants.ResolveAdUnit("prod", StringConstants.AdFormat.Banner, true));
        Assert.Equal(StringConstants.AdMob_InterstitialTesting, StringConstants.ResolveAdUnit("prod", StringConstants.AdFormat.Interstitial, true));
        Assert.Equal(StringConstants.AdMob_RewardedTesting, StringConstants.ResolveAdUnit("prod", StringConstants.AdFormat.Rewarded, true));
        Assert.Equal(StringConstants.AdMob_NativeTesting, StringConstants.ResolveAdUnit("prod", StringConstants.AdFormat.Native, true));
        // AppOpen has no test unit, so the unit passed in comes back even while testing.
        Assert.Equal("prod", StringConstants.ResolveAdUnit("prod", StringConstants.AdFormat.AppOpen, true));
    }

    /// <summary>
    /// Reads the app's own file in the source tree, not a copy beside the test binaries, so an edit
    /// that drops a key fails the tests below.
    /// </summary>
    private static AppSettings AppSettingsFile() =>
        AppSettings.FromJson(File.ReadAllText(Path.Combine(RepoRoot(), "src", "Pelmora.App", "settings.json")), new Dictionary<string, string?>());

    [Theory]
    [InlineData("AccountService")]
    [InlineData("AuthService")]
    [InlineData("TransactionService")]
    [InlineData("RummyServer")]
    [InlineData("ContestServer")]
    public void The_app_settings_file_gives_every_service_both_addresses(string service)
    {
        // Both addresses are needed because isProd picks one of them at run time; a blank one
        // would only be noticed after switching.
        var settings = AppSettingsFile();
        Assert.False(string.IsNullOrWhiteSpace(settings.Get($"Client:{service}:Production")), "Production");
        Assert.False(string.IsNullOrWhiteSpace(settings.Get($"Client:{service}:Test")), "Test");
    }

    [Fact]
    public void The_app_settings_file_holds_every_client_setting()
    {
        var settings = AppSettingsFile();
        Assert.NotNull(settings.Get("Client:ProductSite"));
        Assert.NotNull(settings.Get("Client:BundleStorage"));
        foreach (var member in new[] { "_appVersion", "_deviceType", "_serverVersion" })
            Assert.False(string.IsNullOrEmpty(settings.Get("Client:AdditionalParamSetting:" + member)), member);
        // Reflection collects the public static string fields whose names start with "AdMob", so a
        // newly added unit is covered without touching this test. The check that the list is not
        // empty matters: if the fields were renamed or became properties, two empty lists would
        // compare as equal.
        var units = typeof(StringConstants).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.Name.StartsWith("AdMob", StringComparison.Ordinal) && f.FieldType == typeof(string)).Select(f => f.Name).ToList();
        // Every ad unit the client names has its setting, and every unit setting is one the client names.
        Assert.NotEmpty(units);
        // Cuts the section prefix off, so "Client:AdUnits:AdMobBannerTesting" becomes
        // "AdMobBannerTesting" and can be compared with a field name.
        var configured = settings.All.Select(s => s.Key).Where(k => k.StartsWith("Client:AdUnits:", StringComparison.Ordinal))
            .Select(k => k["Client:AdUnits:".Length..]).ToList();
        // Both sides are sorted the same way, so the order in the class and in the file is free,
        // but a name missing on either side fails.
        Assert.Equal(units.Order(StringComparer.Ordinal), configured.Order(StringComparer.Ordinal));
        Assert.StartsWith("ca-app-pub-", settings.Get("Client:AdUnits:AdMobBannerTesting"));
    }

    [Fact]
    public void ActiveChildCount_counts_direct_children_by_their_own_flag()
    {
        using var statics = new ClientStatics();
        var panel = new GameObject("panel");
        var layout = panel.AddComponent<Marker>();
        // Of c0, c1 and c2 only c1 is switched off, which leaves 2. The grandchild under c0 is
        // active and would make it 3 if the count went deeper than direct children.
        var children = Enumerable.Range(0, 3).Select(i => new GameObject("c" + i)).ToList();
        foreach (var c in children) c.Transform.SetParent(panel.Transform, false);
        new GameObject("grandchild").Transform.SetParent(children[0].Transform, false);
        children[1].SetActive(false);
        panel.SetActive(false); // the panel's own state does not matter
        Assert.Equal(2, layout.ActiveChildCount());
    }

    /// <summary>
    /// Gives the panel a component on which ActiveChildCount can be called.
    /// </summary>
    private sealed class Marker : Component { }

    /// <summary>
    /// Climbs from the folder of the test binaries to the nearest one holding Pelmora.slnx. Past
    /// the drive's root, Parent is null, the loop ends and the method throws, so tests that use it
    /// must run from inside the repository tree.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pelmora.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root");
    }
}
