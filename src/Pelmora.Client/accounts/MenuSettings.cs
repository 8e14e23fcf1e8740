using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;

/// <summary>
/// The slide-in menu with its settings pop-up (sound and vibration switches), help pop-up and two-step
/// leave confirmation; every action is bound to a button by the screen.
/// </summary>
public class MenuSettings : Component
{
    public const string SlideIn = "Base Layer.SlideInAnimation";
    public const string SlideOut = "Base Layer.SlideOutAnimation";
    public const string Fill = "Base Layer.FillAnimation";

    /// <summary>1 when vibration is switched off in this menu; written beside "Vibration", which the game reads.</summary>
    public const string Pp_Off = "Off";
    public const string Pp_Sound = "Sound";
    public const string Pp_Vibration = "Vibration";

    public GameObject? menuPanel;
    public GameObject? menuPanelPopup;
    public GameObject? settingPanel;
    public GameObject? exitPanel;
    public GameObject? helpPanel;
    public GameObject? alertPopupPanel;
    public GameObject? settingVibration_off;
    public GameObject? settingVibration_on;
    public GameObject? settingSoundoff;
    public GameObject? settingSoundon;

    public void Menu()
    {
        Show(menuPanelPopup);
        Show(menuPanel);
        Play(menuPanel, SlideIn);
    }

    public void CloseOther()
    {
        Play(menuPanel, SlideOut);
        Hide(settingPanel);
        Hide(exitPanel);
        Hide(alertPopupPanel);
        Hide(helpPanel);
    }

    public void CloseMenu() => Hide(menuPanelPopup);

    public void Close()
    {
        ShellLoads.Run(HideAfterSlide(), "menu close");
        CloseOther();
        CloseMenu();
    }

    private async Task HideAfterSlide()
    {
        await Delay.Ms(this, 500);
        Hide(menuPanel);
        Hide(menuPanelPopup);
    }

    public void Setting() => OpenPopup(settingPanel);

    public void Help()
    {
        OpenPopup(helpPanel);
        Show(menuPanel);
    }

    public void Leave() => OpenPopup(exitPanel);

    public void ExitYes() => OpenPopup(alertPopupPanel);

    public void CloseAll()
    {
        Hide(menuPanel);
        Hide(settingPanel);
        Hide(exitPanel);
        Hide(alertPopupPanel);
        Hide(helpPanel);
    }

    /// <summary>Flips the sound markers and stores the switch as "Sound", which the sound services read.</summary>
    public void ToggleSound()
    {
        var offShown = Shown(settingSoundoff);
        var onShown = Shown(settingSoundon);
        if (!offShown)
        {
            Show(settingSoundoff);
            Hide(settingSoundon);
            PlayerPrefs.SetInt(Pp_Sound, 0);
        }
        else if (!onShown)
        {
            Hide(settingSoundoff);
            Show(settingSoundon);
            PlayerPrefs.SetInt(Pp_Sound, 1);
        }
    }

    /// <summary>
    /// Flips vibration as the game uses it ("Vibration", missing: off) and writes "Vibration" and "Off" together,
    /// so the switch and the game never disagree.
    /// </summary>
    public void ToggleVibration()
    {
        var on = !SoundSettings.IsVibrationOn;
        PlayerPrefs.SetInt(Pp_Vibration, on ? 1 : 0);
        PlayerPrefs.SetInt(Pp_Off, on ? 0 : 1);
        SetVibrationState();
    }

    /// <summary>Shows the vibration markers for what the game uses ("Vibration"); switched on, the device buzzes once.</summary>
    public void SetVibrationState()
    {
        var on = SoundSettings.IsVibrationOn;
        if (on) Vibration.Vibrate();
        SetActive(settingVibration_on, on);
        SetActive(settingVibration_off, !on);
    }

    private void OpenPopup(GameObject? popup)
    {
        CloseOther();
        Show(popup);
        Play(popup, Fill);
    }

    private static void Play(GameObject? panel, string state)
    {
        if (panel) (panel!.GetComponent<PanelAnimator>() ?? panel.AddComponent<PanelAnimator>()).Play(state);
    }

    private static bool Shown(GameObject? o) => o && o!.ActiveSelf;
    private static void Show(GameObject? o) => SetActive(o, true);
    private static void Hide(GameObject? o) => SetActive(o, false);

    private static void SetActive(GameObject? o, bool value)
    {
        if (o) o!.SetActive(value);
    }
}

/// <summary>Plays a menu panel's named states: the slide in and out from the right edge, and the pop-ups' grow-in.</summary>
public class PanelAnimator : Component
{
    public const float Seconds = 0.3f;

    public string? CurrentState { get; private set; }

    private Vector2? restingPosition;

    public void Play(string state)
    {
        CurrentState = state;
        var rect = Transform as Pelmora.Platform.UI.RectTransform;
        switch (state)
        {
            case MenuSettings.SlideIn when rect is not null:
                restingPosition ??= rect.AnchoredPosition;
                rect.AnchoredPosition = restingPosition.Value + new Vector2(rect.Size.X, 0);
                rect.DoAnchorPos(restingPosition.Value, Seconds);
                break;
            case MenuSettings.SlideOut when rect is not null:
                restingPosition ??= rect.AnchoredPosition;
                rect.DoAnchorPos(restingPosition.Value + new Vector2(rect.Size.X, 0), Seconds);
                break;
            case MenuSettings.Fill:
                Transform.LocalScale = new Vector3(0.2f);
                Transform.DoScale(1f, Seconds);
                break;
        }
    }
}
