/*
 * Gathers the fixed names the client shares and turns a server message code into text for the
 * screen. Most members are compile-time constants, while addresses are composed from
 * ClientSettings at each read and the contest paths follow the current GamesAssistant.gameID.
 * GetResponseMessage is the one member with a longer path: it fills the message table from the
 * preferences when none is loaded, searches it by code and falls back to a general text. That
 * table lives in per-engine state, so a fresh engine starts without it and loads it again on first
 * use.
 */
using Pelmora.Platform.Json;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Scenes;

/// <summary>Scene names, REST paths, preference keys, web pages, the server message table and analytics names.</summary>
public static partial class StringConstants
{
    /// <summary>Account service base address; request paths begin with "/api/".</summary>
    public static string BaseUrl => ClientSettings.ServiceAddress("AccountService");

    // Contest paths by game id; the caller appends the game id to the listing path.
    public const string FruitKnifeSubscribeContest = "/api/casual/contest/subscribe";
    /// <summary>
    /// The subscribe paths carry no query, unlike the listing paths below.
    /// </summary>
    public const string SnakeSubscribeContest = "/api/sl/contest/subscribe";
    public const string LudoSubscribeContest = "/api/ludo/contest/subscribe";
    /// <summary>
    /// Ends in "?gameId=", so the id must follow directly, as in "...getContest?gameId=3"; further
    /// parameters then need "&amp;".
    /// </summary>
    public const string FruitKnifeContest = "/api/casual/contest/getContest?gameId=";
    public const string SnakeContest = "/api/sl/contest/getContest?gameId=";
    public const string LudoContest = "/api/ludo/contest/getContest?gameId=";

    /// <summary>
    /// Evaluated at each read, so gameID must be set before the path is taken. Ids 2 and 3 share
    /// the casual service, 5 goes to Snake, and any other id, including an unset 0, goes to Ludo.
    /// </summary>
    public static string subscribePath => GamesAssistant.gameID switch
    {
        2 or 3 => FruitKnifeSubscribeContest,
        5 => SnakeSubscribeContest,
        _ => LudoSubscribeContest,
    };

    /// <summary>
    /// Must map ids exactly as subscribePath does, or a contest listed by one service would be
    /// subscribed to at another. Id 3, for instance, gives the casual service in both.
    /// </summary>
    public static string GetContestPath => GamesAssistant.gameID switch
    {
        2 or 3 => FruitKnifeContest,
        5 => SnakeContest,
        _ => LudoContest,
    };

    // Scene names.
    public const string Dashboard = "Dashboard";
    public const string ModeSelection = "ModeSelection";
    public const string LudoPelmora_LudoBoard = "LudoPelmora_LudoBoard";
    /// <summary>
    /// Scene names are matched as text, and this one and the next contain a space that the
    /// constant's name lacks. SceneOpener.Open logs a warning and returns null for a name the build
    /// does not hold.
    /// </summary>
    public const string FruitSlice = "Fruit Slice";
    public const string KnifeHit = "Knife Hit";
    public const string Rummy = "Rummy";
    public const string SnakeAndLadder = "SnakeAndLadder";
    public const string NewSnakeAndLadder = "NewSnakeAndLadder";
    public const string LudoLeague = "LudoLeague";
    public const string LudoLeague_LudoBoard = "LudoLeague_LudoBoard";
    public const string League_NewSnakeAndLadder = "League_NewSnakeAndLadder";
    public const string ContestQuiz = "ContestQuiz";
    public const string Quiz = "Quiz";
    public const string SpinWheel = "SpinWheel";

    // Spin-wheel and balance paths on the contest server.
    public const string BalanceInfo = "/api/user/balanceInfo";
    public const string DailySpinWheel = "/api/user/dailySpinWheel";
    public const string RewardedSpinWheel = "/api/user/rewardedSpinWheel";
    public const string ClaimSpinWheel = "/api/user/claimSpinWheel";

    // Account-service paths.
    public const string ResponseUrl = "/api/Device/GetResponseMessage";
    public const string DeviceInfoUrl = "/api/Device/GetDeviceInfo";
    public const string FetchOptionForDeviceLoginUrl = "/api/Device/FetchOptionForDeviceLogin";
    public const string UserBalanceUrl = "/api/Dashboard/GetUserBalance";
    public const string AppGameSettingUrl = "/api/Dashboard/GetAppGameSetting";
    /// <summary>
    /// A separate path beside the unversioned one above; changing one constant leaves callers of
    /// the other untouched.
    /// </summary>
    public const string AppGameSettingUrlv2 = "/api/Dashboard/GetAppGameSetting_V2";
    public const string UserDashboardInfoUrl = "/api/Dashboard/GetUserDashboardInfo";
    public const string MyGameHistoryUrl = "/api/Dashboard/GetMyGameHistory";
    public const string TopMembersUrl = "/api/Network/GetTopMembers";
    public const string UserProfileDetailsUrl = "/api/Profile/GetUserProfileDetails";
    public const string UpdateProfileDetailsUrl = "/api/Profile/UpdateProfileDetails";
    public const string SendOtpForEmailUpdateUrl = "/api/Profile/SendOtpForEmailUpdate";
    public const string VerifyEmailUrl = "/api/Profile/VerifyEmail";
    /// <summary>
    /// The spelling "Imge" is part of the requested path, so correcting it here alone would send
    /// the request to a different address.
    /// </summary>
    public const string UploadProfileImgeUrl = "/api/Profile/UploadProfileImge";
    public const string GetUserUrl = "/api/Auth/GetUser";
    public const string VerifyOtpUrl = "/api/Auth/VerifyOtp";
    public const string ResendOtpForLoginSignUpUrl = "/api/Auth/ResendOtpForLoginSignUp";
    public const string VerifyPersonalInformationUrl = "/api/Auth/VerifyPersonalInformation";
    public const string GetUserTokenUrl = "/api/Auth/GetUserToken";

    // Pages of the product's web site.
    public static string FAQsUrl => ProductPage("faq.html");
    public static string AboutUsUrl => ProductPage("about-us.html");
    public static string PrivacyPolicyUrl => ProductPage("privacy-policy.html");
    public static string TermsAndConditionsUrl => ProductPage("terms-conditions.html");

    /// <summary>
    /// Supplies the slash itself, so page names are passed without one: "faq.html" becomes the site
    /// address followed by "/faq.html".
    /// </summary>
    private static string ProductPage(string page) => ClientSettings.Address("ProductSite") + "/" + page;

    // Preference keys.
    public const string Pp_IsLoggedIn = "isLoggedIn";
    /// <summary>
    /// Values saved under these keys outlive the process. Changing a key's text leaves the data
    /// already on a device unread, as if it had never been stored.
    /// </summary>
    public const string Pp_GameData = "gameData";
    public const string Pp_PlayerData = "playerData";
    public const string Pp_BoardId = "boardId";
    public const string Pp_GameServerIp = "gameServerIp";
    /// <summary>
    /// Keep the spelling as it is: GetResponseMessage reads the table under exactly this key, and a
    /// table saved under it would no longer be found after a change.
    /// </summary>
    public const string Pp_ResponseMessage = "responsMessage";
    public const string Pp_Authorization = "Auth";
    public const string Pp_UserID = "UserID";
    public const string Pp_Balance = "balance";
    public const string Pp_SpinWinCoins = "spinWinCoins";
    public const string Pp_ProfileImageUrl = "profileImage";
    public const string Pp_GenId = "genId";
    public const string Pp_TempEmailId = "tempEmailId";
    public const string Pp_TempOtp = "tempOtp";
    public const string Pp_DashboardGames = "dashboardGames";
    public const string Pp_DashboardRewards = "dashboardRewards";
    public const string Pp_MobileNumber = "mobileNumber";
    public const string Pp_Uk = "uk";
    public const string Pp_TimeForNextReward = "timeForNextReward";
    public const string Pp_TimeForNextSpinWheel = "timeForNextSpinWheel";
    public const string Pp_IsLaunchedFirstTime = "isLaunchedFirstTime";
    public const string Pp_DeviceId = "deviceId";
    public const string Pp_XToken = "xToken";
    public const string Pp_MessageKey = "messageKey";
    public const string Pp_GDPR = "gdpr";
    public const string Pp_TermsAndConditions = "termsAndConditions";
    public const string Pp_WinnersData = "winnersData";
    public const string Pp_MyGameHistoryData = "myGameHistoryData";
    public const string Pp_ShouldHitDashboardEvent = "shouldHitDashboardEvent";

    // Analytics event names and their one parameter.
    public const string DashboardEvent = "Dashboard";
    public const string MyMatchesEvent = "MyMatches";
    public const string WinnersEvent = "Winners";
    public const string RewardEvent = "Reward";
    /// <summary>
    /// Same text as the SpinWheel scene constant, but independent of it: renaming the scene does
    /// not rename the event.
    /// </summary>
    public const string SpinWheelEvent = "SpinWheel";
    public const string CoinBankEvent = "CoinBank";
    public const string ModesEvent = "Modes";
    public const string AmountSelectionEvent = "AmountSelection";
    public const string MatchMakingEvent = "MatchMaking";
    public const string InGameEvent = "InGame";
    public const string LeaveGameEvent = "LeaveGame";
    public const string GameResultScreenEvent = "GameResultScreen";
    public const string GameSpinWheelEvent = "GameSpinWheel";
    public const string SpinResultScreenEvent = "SpinResultScreen";
    public const string GameIdParameter = "GameId";

    /// <summary>The server's message table, loaded from "responsMessage" while it is empty (rs 0).</summary>
    public static ResponseClass.ResponseMessage.Root responseMessage { get => S.responseMessage; set => S.responseMessage = value; }

    /// <summary>Reserved; read by no component.</summary>
    public static Dictionary<int, string> messageDisctionary { get => S.messageDisctionary; set => S.messageDisctionary = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        /// <summary>
        /// A new Root has rs 0 and a null rc, which is the "not loaded" state that
        /// GetResponseMessage tests for.
        /// </summary>
        public ResponseClass.ResponseMessage.Root responseMessage = new();
        public Dictionary<int, string> messageDisctionary = [];
    }

    /// <summary>
    /// Looked up at each access and not held in a field, so the properties above follow the current
    /// engine.
    /// </summary>
    private static StaticState S => EngineScoped<StaticState>.Value;

    /// <summary>
    /// The English text of message <paramref name="id"/>. The screens always show what comes back, so
    /// an absent or unreadable table, or an id it does not hold, gives a general text instead of failing.
    /// </summary>
    public static string GetResponseMessage(int id)
    {
        // A table with a non-zero rs is kept and the preferences are not read again. One stored
        // with rs 0 is still searched below, but is loaded anew on each call.
        if (responseMessage is null || responseMessage.rs == 0)
        {
            // A missing key reads as "", which is why the unreadable-table warning is limited to
            // non-empty text. When parsing fails the property stays as it was, so the next call
            // tries again.
            var stored = PlayerPrefs.GetString(Pp_ResponseMessage, "");
            if (Json.TryDeserialize<ResponseClass.ResponseMessage.Root>(stored, out var table, out var error))
                responseMessage = table;
            else if (stored.Length > 0)
                Utility.myLogWarning("GetResponseMessage: stored message table unreadable: " + error);
        }
        // Matches msgCode, not the entry's own id: an entry with id 7 and msgCode 104 is found by
        // 104. The first match wins if a code occurs twice. The null checks cover a missing table,
        // a missing list and null entries in the JSON.
        var entry = responseMessage?.rc?.FirstOrDefault(m => m is not null && m.msgCode == id);
        // An entry without English text counts as not found, while an empty text is returned as it
        // stands.
        if (entry?.msgInEng is { } text) return text;
        // Also reached when no table could be loaded, so this warning alone does not prove that
        // the server lacks the code.
        Utility.myLogWarning("GetResponseMessage: no message " + id);
        return MessageNotFound(id);
    }

    /// <summary>
    /// Keeps the code visible to the user: 42 gives "Something went wrong (42). Please try again."
    /// </summary>
    internal static string MessageNotFound(int id) => $"Something went wrong ({id}). Please try again.";
}
