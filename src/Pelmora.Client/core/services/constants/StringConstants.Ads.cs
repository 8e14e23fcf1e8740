/// <summary>Ad placements and ad units. Unit ids are configuration ("Client:AdUnits:&lt;name&gt;").</summary>
public static partial class StringConstants
{
    // Mediation placements.
    public const string Default_Banner_PlacementName = "DefaultBanner";
    /// <summary>
    /// Placement names are compile-time constants, so neither the configuration nor the testing
    /// switch alters them; only the unit ids further down depend on those.
    /// </summary>
    public const string Matchmaking_Banner_PlacementName = "Match_Making_Banner";
    public const string Result_Banner_PlacementName = "Result_Banner";
    public const string ChooseEntry_Banner_PlacementName = "Choose_Entry_Banner";
    public const string SpinWheel_Banner_PlacementName = "Spin_Wheel_Banner";
    public const string SpinWheelResult_Banner_PlacementName = "Spin_Wheel_Result_Banner";
    public const string LudoBottom_Banner_PlacementName = "Ludo_Bottom_Banner";
    public const string SLBottom_Banner_PlacementName = "SL_Bottom_Banner";
    public const string KnifeHitBottom_Banner_PlacementName = "KnifeHit_Bottom_Banner";

    public const string Default_Interstitial_PlacementName = "DefaultInterstitial";
    public const string DashboardOpenGame_Interstitial_PlacementName = "D_Open_Game_Interstitial";
    public const string CoinBank_Interstitial_PlacementName = "Coin_Bank";
    /// <summary>
    /// The text does not follow the member name here ("Level_Complete_Bank"), so copy the value and
    /// do not rebuild it from the identifier.
    /// </summary>
    public const string LevelComplete_Interstitial_PlacementName = "Level_Complete_Bank";
    public const string AllMatchClick_Interstitial_PlacementName = "All_Match_Click_Interstitial";
    public const string GameScreen_Interstitial_PlacementName = "Game_Screen";

    public const string Default_Rewarded_PlacementName = "DefaultRewardedVideo";
    public const string Coinbank_Reward_PlacementName = "Coinbank_Reward";
    public const string LuckySpin_Reward_PlacementName = "LuckySpin_Reward";
    public const string Double_Coin_Reward_PlacementName = "Double_Coin_Reward";

    /// <summary>
    /// Built from constants alone, so its place among the static fields does not matter, unlike the
    /// unit lists below. Readonly fixes the reference only: a caller that adds or removes an entry
    /// changes the list for all its users.
    /// </summary>
    public static readonly List<string> interstitialAds =
    [
        Default_Interstitial_PlacementName, DashboardOpenGame_Interstitial_PlacementName, CoinBank_Interstitial_PlacementName,
        LevelComplete_Interstitial_PlacementName, AllMatchClick_Interstitial_PlacementName, GameScreen_Interstitial_PlacementName,
    ];

    /// <summary>
    /// A new rewarded placement constant has to be added here by hand as well; nothing collects the
    /// constants into the list.
    /// </summary>
    public static readonly List<string> rewardedAds =
    [
        Default_Rewarded_PlacementName, Coinbank_Reward_PlacementName, LuckySpin_Reward_PlacementName, Double_Coin_Reward_PlacementName,
    ];

    /// <summary>
    /// Selects which sample unit replaces a configured one in ResolveAdUnit. AppOpen has no sample
    /// unit, so it keeps its configured id even while testing.
    /// </summary>
    internal enum AdFormat { AppOpen, Banner, Interstitial, Rewarded, Native }

    // The ads SDK's published sample units, used for every unit of their format while testing.
    public static readonly string AdMobBannerTesting = ClientSettings.Text("AdUnits:AdMobBannerTesting");
    /// <summary>
    /// Static fields are initialised in textual order, and the Unit calls below read these sample
    /// ids through ResolveAdUnit. Moved below those calls, a sample field would still be null when
    /// read, and the units of its format would become null while testing.
    /// </summary>
    public static readonly string AdMob_InterstitialTesting = ClientSettings.Text("AdUnits:AdMob_InterstitialTesting");
    public static readonly string AdMob_RewardedTesting = ClientSettings.Text("AdUnits:AdMob_RewardedTesting");
    public static readonly string AdMob_NativeTesting = ClientSettings.Text("AdUnits:AdMob_NativeTesting");

    // Whether the test units apply is decided once, when the constants are first used.
    private static readonly bool UseTestUnits = StaticUrlScript.isTesting;

    /// <summary>
    /// The field's own name is the configuration key (this one reads "AdUnits:AdMob_AppOpen"), so
    /// renaming a field also changes the setting it looks up. These initialisers must stay below
    /// UseTestUnits, which would otherwise still read false and select production units.
    /// </summary>
    public static readonly string AdMob_AppOpen = Unit(nameof(AdMob_AppOpen), AdFormat.AppOpen);
    /// <summary>
    /// The one unit that opts out of testing: UseTestUnits &amp;&amp; !true is false, so the
    /// configured id is returned whatever the switch says.
    /// </summary>
    public static readonly string AdMob_Dashboard_Banner = Unit(nameof(AdMob_Dashboard_Banner), AdFormat.Banner, alwaysProduction: true);
    /// <summary>
    /// From here on the banners follow the switch: with testing on they all hold the
    /// AdMobBannerTesting id, so the id no longer tells the screens apart.
    /// </summary>
    public static readonly string AdMob_GameMode_Ludo_Banner = Unit(nameof(AdMob_GameMode_Ludo_Banner), AdFormat.Banner);
    public static readonly string AdMob_Matchmaking_Banner = Unit(nameof(AdMob_Matchmaking_Banner), AdFormat.Banner);
    public static readonly string AdMob_CollectCoin_Banner = Unit(nameof(AdMob_CollectCoin_Banner), AdFormat.Banner);
    public static readonly string AdMob_LudoLeaveGame_Banner = Unit(nameof(AdMob_LudoLeaveGame_Banner), AdFormat.Banner);
    public static readonly string AdMob_CoinMode_Ludo_Banner = Unit(nameof(AdMob_CoinMode_Ludo_Banner), AdFormat.Banner);
    public static readonly string AdMob_LudoResult_Banner = Unit(nameof(AdMob_LudoResult_Banner), AdFormat.Banner);
    public static readonly string AdMob_KnifeResult_Banner = Unit(nameof(AdMob_KnifeResult_Banner), AdFormat.Banner);
    public static readonly string AdMob_FruitResult_Banner = Unit(nameof(AdMob_FruitResult_Banner), AdFormat.Banner);
    public static readonly string AdMob_SnakeResult_Banner = Unit(nameof(AdMob_SnakeResult_Banner), AdFormat.Banner);
    public static readonly string AdMob_DoubleReward_Banner = Unit(nameof(AdMob_DoubleReward_Banner), AdFormat.Banner);

    /// <summary>
    /// Native units fall back to AdMob_NativeTesting while testing. Ludo, knife and snake results
    /// have a native unit here; the fruit result has only its banner.
    /// </summary>
    public static readonly string AdMob_SpinWheel_Native = Unit(nameof(AdMob_SpinWheel_Native), AdFormat.Native);
    public static readonly string AdMob_Double_Native = Unit(nameof(AdMob_Double_Native), AdFormat.Native);
    public static readonly string AdMob_CollectCoin_Native = Unit(nameof(AdMob_CollectCoin_Native), AdFormat.Native);
    public static readonly string AdMob_LudoResult_Native = Unit(nameof(AdMob_LudoResult_Native), AdFormat.Native);
    public static readonly string AdMob_KnifeResult_Native = Unit(nameof(AdMob_KnifeResult_Native), AdFormat.Native);
    public static readonly string AdMob_SnakeResult_Native = Unit(nameof(AdMob_SnakeResult_Native), AdFormat.Native);
    public static readonly string AdMob_GameMode_Ludo_Native = Unit(nameof(AdMob_GameMode_Ludo_Native), AdFormat.Native);
    public static readonly string AdMob_Matchmaking_Native = Unit(nameof(AdMob_Matchmaking_Native), AdFormat.Native);
    public static readonly string AdMob_CoinMode_Native = Unit(nameof(AdMob_CoinMode_Native), AdFormat.Native);
    public static readonly string AdMob_LudoLeaveGame_Native = Unit(nameof(AdMob_LudoLeaveGame_Native), AdFormat.Native);

    /// <summary>
    /// One interstitial per game for each of three screens. The lists below copy these strings when
    /// they are built, so the fields must stay above the lists or the lists would hold nulls.
    /// </summary>
    public static readonly string AdMob_Dashboard_Ludo_Int = Unit(nameof(AdMob_Dashboard_Ludo_Int), AdFormat.Interstitial);
    public static readonly string AdMob_Dashboard_Fruit_Int = Unit(nameof(AdMob_Dashboard_Fruit_Int), AdFormat.Interstitial);
    public static readonly string AdMob_Dashboard_Knife_Int = Unit(nameof(AdMob_Dashboard_Knife_Int), AdFormat.Interstitial);
    public static readonly string AdMob_Dashboard_Snake_Int = Unit(nameof(AdMob_Dashboard_Snake_Int), AdFormat.Interstitial);
    public static readonly string AdMob_MyMatches_Ludo_Int = Unit(nameof(AdMob_MyMatches_Ludo_Int), AdFormat.Interstitial);
    public static readonly string AdMob_MyMatches_Fruit_Int = Unit(nameof(AdMob_MyMatches_Fruit_Int), AdFormat.Interstitial);
    public static readonly string AdMob_MyMatches_Knife_Int = Unit(nameof(AdMob_MyMatches_Knife_Int), AdFormat.Interstitial);
    public static readonly string AdMob_MyMatches_Snake_Int = Unit(nameof(AdMob_MyMatches_Snake_Int), AdFormat.Interstitial);
    public static readonly string AdMob_CoinBank_Ludo_Int = Unit(nameof(AdMob_CoinBank_Ludo_Int), AdFormat.Interstitial);
    public static readonly string AdMob_CoinBank_Fruit_Int = Unit(nameof(AdMob_CoinBank_Fruit_Int), AdFormat.Interstitial);
    public static readonly string AdMob_CoinBank_Knife_Int = Unit(nameof(AdMob_CoinBank_Knife_Int), AdFormat.Interstitial);
    public static readonly string AdMob_CoinBank_Snake_Int = Unit(nameof(AdMob_CoinBank_Snake_Int), AdFormat.Interstitial);

    /// <summary>
    /// The first two go into the AdMob_Rewarded list below; AdMob_DoubleReward is in no list and
    /// has to be used by name.
    /// </summary>
    public static readonly string AdMob_LuckySpin_Rew = Unit(nameof(AdMob_LuckySpin_Rew), AdFormat.Rewarded);
    public static readonly string AdMob_Rewarded_Rew = Unit(nameof(AdMob_Rewarded_Rew), AdFormat.Rewarded);
    public static readonly string AdMob_DoubleReward = Unit(nameof(AdMob_DoubleReward), AdFormat.Rewarded);

    // Each list holds the four games in the order Ludo, fruit slicing, knife hit, Snake and Ladder.
    public static readonly List<string> AdMob_Dashboard_Interstials_List =
        [AdMob_Dashboard_Ludo_Int, AdMob_Dashboard_Fruit_Int, AdMob_Dashboard_Knife_Int, AdMob_Dashboard_Snake_Int];

    /// <summary>
    /// A position in the list is not a game id: the contest paths treat id 5 as Snake, which sits
    /// at index 3 here, and index 5 would be out of range.
    /// </summary>
    public static readonly List<string> AdMob_MyMatches_Interstials_List =
        [AdMob_MyMatches_Ludo_Int, AdMob_MyMatches_Fruit_Int, AdMob_MyMatches_Knife_Int, AdMob_MyMatches_Snake_Int];

    /// <summary>
    /// While testing, the four entries are the same sample id, so looking up a position by unit id
    /// would give 0 for every game. Select by position instead.
    /// </summary>
    public static readonly List<string> AdMob_CoinBank_InterstitialAds_List =
        [AdMob_CoinBank_Ludo_Int, AdMob_CoinBank_Fruit_Int, AdMob_CoinBank_Knife_Int, AdMob_CoinBank_Snake_Int];

    /// <summary>
    /// Built from the two fields above, so it holds their resolved ids, sample or configured, as
    /// fixed at initialisation.
    /// </summary>
    public static readonly List<string> AdMob_Rewarded = [AdMob_LuckySpin_Rew, AdMob_Rewarded_Rew];

    /// <summary>
    /// Looks up the configured id even when a sample will replace it, then lets alwaysProduction
    /// override the testing switch. It runs inside static initialisers, so an exception thrown here
    /// would surface as a TypeInitializationException and make the static fields of the whole class
    /// unusable.
    /// </summary>
    private static string Unit(string name, AdFormat format, bool alwaysProduction = false) =>
        ResolveAdUnit(ClientSettings.Text("AdUnits:" + name), format, UseTestUnits && !alwaysProduction);

    /// <summary>
    /// Takes the testing decision as an argument, so the result does not depend on UseTestUnits.
    /// For example, ("x", Banner, false) gives "x", ("x", Banner, true) gives AdMobBannerTesting,
    /// and ("x", AppOpen, true) gives "x" again.
    /// </summary>
    internal static string ResolveAdUnit(string productionUnit, AdFormat format, bool testing)
    {
        if (!testing) return productionUnit;
        // The default arm covers AppOpen. A format added to the enum without an arm here would
        // also land there and show production ads while testing.
        return format switch
        {
            AdFormat.Banner => AdMobBannerTesting,
            AdFormat.Interstitial => AdMob_InterstitialTesting,
            AdFormat.Rewarded => AdMob_RewardedTesting,
            AdFormat.Native => AdMob_NativeTesting,
            _ => productionUnit,
        };
    }
}
