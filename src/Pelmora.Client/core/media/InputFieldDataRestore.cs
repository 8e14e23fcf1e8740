using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>Keeps the last non-blank text of an input so a control can put it back.</summary>
public class InputFieldDataRestore : Component
{
    public InputField? _inputField;

    /// <summary>A second (rich-text) input the screen may add; restored like the first.</summary>
    public InputField? _inputFieldTMP;
    public string _savedString = "";
    public string _initialString = "";

    protected override void Start() => _inputField = GetComponent<InputField>();

    public void SaveDataOnValueChange(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        Utility.myLog("SaveDataOnValueChange - " + Shown(text));
        _savedString = text;
    }

    public void RestoreData()
    {
        Utility.myLog("RestoreData - " + Shown(_savedString));
        if (_inputField) _inputField!.Value = _savedString;
        if (_inputFieldTMP && !ReferenceEquals(_inputFieldTMP, _inputField)) _inputFieldTMP!.Value = _savedString;
    }

    public void OnSelect(string text)
    {
        Utility.myLog("OnSelect - " + Shown(text));
        _initialString = text;
    }

    public void OnDeselect(string text) => Utility.myLog("OnDeselect - " + Shown(text));

    // A password or code field's text never goes into the run log.
    private string Shown(string text) => IsSecret(_inputField) || IsSecret(_inputFieldTMP) ? "" : text;

    private static bool IsSecret(InputField? input) => input is not null && input.ContentType is ContentType.Password or ContentType.Pin;
}
