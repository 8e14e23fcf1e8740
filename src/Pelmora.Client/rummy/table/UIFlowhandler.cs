using System.Collections;
using System.Globalization;
using Pelmora.Platform.Content;
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using Rummy.Matchmaking;
using Text = Pelmora.Platform.UI.Text;

namespace Rummy;

/// <summary>
/// The table menu: the game-information, settings and last-deal panels, the sound and vibration switches,
/// and leaving the table (back to portrait, then the "Rummy" scene again, which opens on its lobby).
/// </summary>
public class UIFlowhandler : Component
{
    public const int OrientationPollMs = 500;
    public const int ReloadDelayMs = 500;

    /// <summary>How long leaving waits for the window to turn before it reloads anyway.</summary>
    public const int OrientationPolls = 20;

    public GameObject? GameInfo;
    public GameObject? Setting;
    public GameObject? LastDeal;
    public GameObject? GamePage;
    public GameObject? LobbyPage;
    public Image? _soundIcon;
    public Image? _vibrateIcon;
    public Text? _soundState;
    public Text? _vibrateState;
    public ImageSetter? _imageSetter;
    public Sprite? _soundOn;
    public Sprite? _soundOff;
    public Sprite? _vibrationOn;
    public Sprite? _vibrationOff;
    public Text? NumberOfPlayer;
    public Text? NumberOfDecks;
    public Text? NumberOfDeals;
    public Text? NoteOfPlatformFee;

    /// <summary>Leaving has begun; a second request changes nothing.</summary>
    public bool Leaving { get; private set; }

    protected override void Start() => TakeSprites();

    /// <summary>The switch sprites from the skin (kept as they are without a skin).</summary>
    public void TakeSprites()
    {
        if (_imageSetter is not { } skin) return;
        _soundOn = skin.GetImage("sound_on") ?? _soundOn;
        _soundOff = skin.GetImage("sound_off") ?? _soundOff;
        _vibrationOn = skin.GetImage("vibration_on") ?? _vibrationOn;
        _vibrationOff = skin.GetImage("vibration_off") ?? _vibrationOff;
        SetSettingButton();
    }

    public void GameInfoToggle() => Toggle(GameInfo);

    public void SettingToggle()
    {
        Toggle(Setting);
        SetSettingButton();
    }

    public void LastDealToggle() => Toggle(LastDeal);

    private static void Toggle(GameObject? panel) => panel?.SetActive(!panel.ActiveSelf);

    public void SoundToggle()
    {
        RummyGameManager.EnableDisableSound();
        SetSettingButton();
    }

    public void VibrationToggle()
    {
        RummyGameManager.EnableDisablVibrate();
        SetSettingButton();
    }

    public void SetSettingButton()
    {
        var sound = RummyGameManager.PlaySound;
        var vibrate = RummyGameManager.Vibrate;
        if (_soundIcon is not null) _soundIcon.Sprite = sound ? _soundOn : _soundOff;
        if (_vibrateIcon is not null) _vibrateIcon.Sprite = vibrate ? _vibrationOn : _vibrationOff;
        if (_soundState is not null) _soundState.Value = sound ? "ON" : "OFF";
        if (_vibrateState is not null) _vibrateState.Value = vibrate ? "ON" : "OFF";
    }

    public void UpadteMetaData(string roomId, RummyMetaData metaData)
    {
        TableCalls.Note(nameof(UIFlowhandler), nameof(UpadteMetaData), roomId, metaData.gameMode);
        Set(NumberOfDecks, Whole(metaData.noOfDecks));
        Set(NumberOfPlayer, Whole(metaData.playerCount));
        Set(NumberOfDeals, Whole(metaData.round));
        Set(NoteOfPlatformFee, "Note: " + Whole(metaData.CommisionPercent) + "% rake charges will be applied on the \n winning ammount of each hand.");
    }

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Set(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }

    public void LeaveGame()
    {
        TableCalls.Note(nameof(UIFlowhandler), nameof(LeaveGame));
        if (Leaving) return;
        Leaving = true;
        // An engine routine: the table's root, which holds this menu, hides while the window turns.
        GameObject.Engine.Routines.Start(ChangeOrientation());
    }

    /// <summary>Turns the window back to portrait (when it is landscape), then loads the scene again.</summary>
    public IEnumerator ChangeOrientation()
    {
        LoaderManager.Instance?.EnableLoader("");
        GamePage?.SetActive(false);
        LobbyPage?.SetActive(false);
        if (Screen.orientation == ScreenOrientation.LandscapeLeft)
        {
            NativeFunction.EnablePortrait();
            for (var i = 0; i < OrientationPolls && !(Screen.orientation == ScreenOrientation.Portrait && Screen.height >= Screen.width); i++)
            {
                Utility.myLog("ChangeOrientation");
                yield return new WaitForSecondsRealtime(OrientationPollMs / 1000f);
            }
            if (Screen.height < Screen.width) Utility.myLogWarning("The window did not turn to portrait; the lobby opens all the same");
        }
        Utility.myLog("ChangeOrientation &&&&&&&&&&&&&&&&");
        yield return new WaitForSecondsRealtime(ReloadDelayMs / 1000f);
        AssetBundle.UnloadAllAssetBundles(true);
        GC.Collect();
        Reload();
    }

    private static void Reload()
    {
        var active = SceneManager.GetActiveScene().Name;
        foreach (var name in new[] { active, StringConstants.Rummy }.Distinct())
        {
            try
            {
                SceneManager.LoadSceneAsync(name);
                return;
            }
            catch (InvalidOperationException)
            {
                // Not a registered scene (a table built on its own): the Rummy scene is tried next.
            }
        }
        Utility.myLogWarning("No Rummy scene to load again; the table stays closed");
        LoaderManager.Instance?.DisableLoader();
    }
}
