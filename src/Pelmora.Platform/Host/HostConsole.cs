using System.Numerics;
using Pelmora.Platform.Input;
using Pelmora.Platform.NativeUI;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Color = Pelmora.Platform.Rendering.Color;

namespace Pelmora.Platform.Host;

/// <summary>
/// The desktop's developer console for what the phone's host would do: F2 opens a line at the top of the
/// window. "OBJECT METHOD ARGUMENT…" delivers a host callback (for example "Lobby GetRoomCodeFromScanner 123456");
/// "pick PATH" makes the gallery picker return that file next. Enter runs the line, F2 or Escape closes it.
/// </summary>
public sealed class HostConsole : Component
{
    public const KeyCode ToggleKey = KeyCode.F2;

    private GameObject? panel;
    private InputField? field;

    public bool IsOpen => panel is not null && panel;

    /// <summary>The last line's outcome, as shown under the field.</summary>
    public string Status { get; private set; } = "";

    protected internal override void Update()
    {
        if (InputState.Of(GameObject.Engine).GetKeyDown(ToggleKey)) Toggle();
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (IsOpen) return;
        var engine = GameObject.Engine;
        var root = OverlayCanvas.For(engine);
        panel = OverlayCanvas.Box(engine, "HostConsole", root, new Vector2(0.5f, 1f), new Vector2(1060, 150), new Vector2(0, -85));
        panel.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.9f));
        var line = OverlayCanvas.Box(engine, "Line", panel.Transform, new Vector2(0.5f, 1f), new Vector2(1020, 70), new Vector2(0, -45));
        var lineImage = line.AddComponent<Image>(i => i.Color = new Color(0.15f, 0.15f, 0.15f));
        var text = OverlayCanvas.Label(engine, "Text", line.Transform, "", 32, TextAnchor.MiddleLeft);
        var hint = OverlayCanvas.Label(engine, "Placeholder", line.Transform, "OBJECT METHOD ARGUMENT  |  pick PATH", 32, TextAnchor.MiddleLeft, new Color(0.6f, 0.6f, 0.6f));
        var status = OverlayCanvas.Box(engine, "Status", panel.Transform, new Vector2(0.5f, 0f), new Vector2(1020, 50), new Vector2(0, 30));
        var statusText = OverlayCanvas.Label(engine, "Text", status.Transform, Status, 26, TextAnchor.MiddleLeft, new Color(0.7f, 0.9f, 0.7f));
        field = line.AddComponent<InputField>(f => { f.TextComponent = text; f.Placeholder = hint; f.TargetGraphic = lineImage; });
        field.OnSubmit.AddListener(submitted =>
        {
            Run(submitted);
            statusText.Value = Status;
            field.SetTextWithoutNotify("");
            field.ActivateInputField();
        });
        field.ActivateInputField();
    }

    /// <summary>Opens the line (if closed) with <paramref name="start"/> typed, for the user to complete.</summary>
    public void OpenWith(string start)
    {
        Open();
        field?.SetTextWithoutNotify(start);
        Status = "type the rest and press Enter";
    }

    public void Close()
    {
        if (panel is not null && panel) Destroy(panel);
        panel = null;
        field = null;
    }

    /// <summary>Runs one console line.</summary>
    public void Run(string line)
    {
        var trimmed = line.Trim();
        if (trimmed.StartsWith("pick ", StringComparison.Ordinal))
        {
            var path = trimmed[5..].Trim();
            GalleryPicker.For(GameObject.Engine).ChoosePath(path);
            Status = $"the gallery returns {path} next";
        }
        else if (HostCallbacks.For(GameObject.Engine).PostCommand(trimmed))
        {
            Status = $"sent {string.Join(' ', trimmed.Split(' ', 3).Take(2))}";
        }
        else
        {
            Status = "needs OBJECT METHOD [ARGUMENT] or pick PATH";
        }
    }
}
