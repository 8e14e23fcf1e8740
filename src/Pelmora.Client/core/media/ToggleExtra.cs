/*
 * Awake finds the toggle, then Start subscribes OnToggleChange and calls it once, so the label has
 * the right colour before any change event.
 */
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>Colours a toggle's label by its state.</summary>
public class ToggleExtra : Component
{
    public Toggle? _toggle;
    public Text? _text;
    public Color _selectedColor = Color.White;
    public Color _disabledColor = Color.FromBytes(106, 45, 226);

    protected override void Awake() => _toggle = GetComponent<Toggle>();

    protected override void Start()
    {
        _toggle?.OnValueChanged.AddListener(OnToggleChange);
        OnToggleChange(_toggle?.IsOn ?? false);
    }

    public void OnToggleChange(bool isOn)
    {
        if (!_toggle || !_text) return;
        // Reads the toggle itself, not the argument: passing true while the toggle is off still
        // gives _disabledColor.
        _text!.Color = _toggle!.IsOn ? _selectedColor : _disabledColor;
    }
}
