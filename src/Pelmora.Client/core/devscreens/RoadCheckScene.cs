using System.Globalization;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static ShellLook;

/// <summary>
/// A developer scene for the road harness's own checks ("DevTest_RoadChecks"): a button that counts its taps,
/// one covered by a panel, one below the screen, one hidden, one not interactable, two with the same label under
/// two names, an icon button whose name is a text of its own, and a field that echoes what is typed into it.
/// </summary>
public static class RoadCheckScene
{
    public const string Name = DevTestScenes.Prefix + "RoadChecks";

    public static void Register(SceneLoader scenes) => scenes.Register(Name, Build);

    private static void Build()
    {
        Camera(Background);
        var canvas = Canvas("Canvas", 0);
        var panel = FullPanel("Checks", canvas.Transform, Background).Transform;
        var taps = 0;
        var count = Label("Count", panel, 0, 100, 900, 80, "Taps 0", 48, Light);
        Button("Counter", panel, 0, 250, 560, 120, "Count Me", Go).OnClick.AddListener(() => count.Value = "Taps " + (++taps).ToString(CultureInfo.InvariantCulture));
        Button("Covered", panel, 0, 420, 560, 120, "Under Cover", Go).OnClick.AddListener(() => count.Value = "covered tapped");
        Box("Cover", panel, 0, 420, 700, 200, Card);
        Button("Below", panel, 0, 2400, 560, 120, "Far Below", Go).OnClick.AddListener(() => count.Value = "below tapped");
        var hidden = Button("Hidden", panel, 0, 640, 560, 120, "Not Shown", Go);
        hidden.OnClick.AddListener(() => count.Value = "hidden tapped");
        hidden.GameObject.SetActive(false);
        var disabled = Button("Disabled", panel, 0, 800, 560, 120, "Switched Off", Back);
        disabled.Interactable = false;
        Label("LeftName", panel, -300, 900, 400, 50, "Left Card", 36, Muted);
        Label("RightName", panel, 300, 900, 400, 50, "Right Card", 36, Muted);
        Button("TwinA", panel, -300, 960, 400, 120, "Twin", Go).OnClick.AddListener(() => count.Value = "left twin tapped");
        Button("TwinB", panel, 300, 960, 400, 120, "Twin", Go).OnClick.AddListener(() => count.Value = "right twin tapped");
        // An icon button whose name is drawn over it by a text of its own, not one of the button's.
        var icon = Box("Icon", panel, 0, 1450, 160, 160, Gold).GameObject.AddComponent<Button>();
        icon.OnClick.AddListener(() => count.Value = "icon tapped");
        Label("IconName", panel, 0, 1500, 300, 60, "Icon Name", 36, Ink);
        var field = Field("Field", panel, 0, 1120, 800, 120, "Write here");
        var echo = Label("Echo", panel, 0, 1280, 900, 80, "", 44, Light);
        field.OnValueChanged.AddListener(v => echo.Value = "Echo " + v);
        LoaderManager.Instance?.DisableLoader();
    }
}
