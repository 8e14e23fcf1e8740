/*
 * Builds the settings menu's developer screen in code around one MenuSettings component. Register
 * ties the scene name to MenuSettingsScenario.Open, which calls Build and then publishes colour
 * probes, finding the parts by their object names. Build stores the panels and switch markers in
 * the component's fields as it makes them, and binds the buttons to its methods. From then on
 * MenuSettings shows and hides those objects; a panel missing from its field is skipped silently,
 * because the component's helpers ignore null.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using static ShellLook;

/// <summary>
/// A developer scene ("DevTest_MenuSettings") that carries the settings menu and the share button, which no
/// production screen places yet: menu, settings with sound and vibration switches, help, the two-step leave
/// confirmation and a screenshot share.
/// </summary>
public static class MenuSettingsScene
{
    public const string Name = DevTestScenes.Prefix + "MenuSettings";

    public static void Register(SceneLoader scenes) => scenes.Register(Name, MenuSettingsScenario.Open);

    public static void Build()
    {
        Camera(Background);
        var canvas = Canvas("Canvas", 0);
        var root = FullPanel("Screen", canvas.Transform, Background);
        Label("Title", root.Transform, 0, 120, 900, 120, "Menu and sharing", 64, Light);
        var menu = root.AddComponent<MenuSettings>();
        var sharing = root.AddComponent<SharingManager>(s => s.gameData = GamesAssistant.Asset);
        Button("MenuButton", root.Transform, 0, 400, 600, 140, "Menu", Go).OnClick.AddListener(menu.Menu);
        Button("ShareButton", root.Transform, 0, 600, 600, 140, "Share screenshot", Go).OnClick.AddListener(sharing.TakeScreenShotAndShare);

        var popup = FullPanel("MenuPanelPopup", canvas.Transform, new Pelmora.Platform.Rendering.Color(0, 0, 0, 0.5f));
        menu.menuPanelPopup = popup;
        // PanelAnimator takes the position set here as the resting place when the panel first
        // plays a slide, and starts the slide-in one panel width (540) to the right of it.
        var panel = Box("MenuPanel", popup.Transform, 270, 0, 540, 1920, Card).GameObject;
        menu.menuPanel = panel;
        Label("Title", panel.Transform, 0, 80, 480, 100, "Menu", 56, Light);
        Button("SettingButton", panel.Transform, 0, 260, 440, 120, "Settings", Go).OnClick.AddListener(menu.Setting);
        Button("HelpButton", panel.Transform, 0, 420, 440, 120, "Help", Go).OnClick.AddListener(menu.Help);
        Button("LeaveButton", panel.Transform, 0, 580, 440, 120, "Leave", Go).OnClick.AddListener(menu.Leave);
        Button("CloseButton", panel.Transform, 0, 740, 440, 120, "Close", Back).OnClick.AddListener(menu.Close);

        // The pop-ups hang on the canvas, not on the menu's backdrop, so they can stay open while
        // the menu panel slides out or the backdrop is hidden.
        var settings = Popup("SettingPanel", canvas.Transform, "Settings", menu);
        menu.settingPanel = settings;
        // The button's own text stays empty because the two markers carry it, one shown at a time.
        var sound = Button("SoundSwitch", settings.Transform, 0, 130, 600, 120, "", Back);
        sound.OnClick.AddListener(menu.ToggleSound);
        menu.settingSoundon = Marker("SoundOn", sound.Transform, "Sound: On");
        menu.settingSoundoff = Marker("SoundOff", sound.Transform, "Sound: Off");
        // A missing "Sound" counts as on. The markers must start out opposed: ToggleSound decides
        // from which one is shown, not from the stored value, and with both shown it would change
        // nothing. A stored 0 shows "Sound: Off", and the next tap stores 1.
        var soundOn = PlayerPrefs.GetInt(MenuSettings.Pp_Sound, 1) != 0;
        menu.settingSoundon.SetActive(soundOn);
        menu.settingSoundoff.SetActive(!soundOn);
        var vibration = Button("VibrationSwitch", settings.Transform, 0, 270, 600, 120, "", Back);
        vibration.OnClick.AddListener(menu.ToggleVibration);
        menu.settingVibration_on = Marker("VibrationOn", vibration.Transform, "Vibration: On");
        menu.settingVibration_off = Marker("VibrationOff", vibration.Transform, "Vibration: Off");
        // What the game uses: "Vibration", off while it is missing.
        var vibrationOn = SoundSettings.IsVibrationOn;
        // Set directly, because SetVibrationState would also buzz the device when vibration is on.
        menu.settingVibration_on.SetActive(vibrationOn);
        menu.settingVibration_off.SetActive(!vibrationOn);

        var help = Popup("HelpPanel", canvas.Transform, "Help", menu);
        menu.helpPanel = help;
        Label("Text", help.Transform, 0, 200, 700, 240, "Pick a game on the dashboard, join a contest and play.", 40, Ink);

        var exit = Popup("ExitPanel", canvas.Transform, "Leave the game?", menu);
        menu.exitPanel = exit;
        // ExitYes goes through OpenPopup, which hides this first question before the second one
        // appears.
        Button("YesButton", exit.Transform, 0, 220, 400, 120, "Yes", Alert).OnClick.AddListener(menu.ExitYes);

        var alert = Popup("AlertPopupPanel", canvas.Transform, "Are you sure?", menu);
        menu.alertPopupPanel = alert;
        Button("OkButton", alert.Transform, 0, 220, 400, 120, "Ok", Go).OnClick.AddListener(menu.CloseAll);

        // Hiding the backdrop hides the menu panel inside it, so the screen opens with the menu
        // closed, as the scenario's probes expect.
        popup.SetActive(false);
    }

    /// <summary>
    /// Returns the box hidden, with its Close button bound to CloseAll. The caller must still store
    /// it in the matching MenuSettings field, or CloseAll and CloseOther cannot hide it.
    /// </summary>
    private static GameObject Popup(string name, Pelmora.Platform.Scenes.Transform canvas, string title, MenuSettings menu)
    {
        var box = Box(name, canvas, 0, 600, 800, 560, ShellLook.Sheet).GameObject;
        Label("Title", box.Transform, 0, 40, 740, 100, title, 52, Ink);
        Button("CloseButton", box.Transform, 0, 420, 400, 110, "Close", Back).OnClick.AddListener(menu.CloseAll);
        box.SetActive(false);
        return box;
    }

    private static GameObject Marker(string name, Pelmora.Platform.Scenes.Transform parent, string text)
    {
        var label = Pelmora.Platform.UI.UI.CreateLabel(name, parent.GameObject.RectTransform(), text, 44, Light, TextAnchor.MiddleCenter);
        return label.GameObject;
    }
}
