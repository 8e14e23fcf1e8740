using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>Copies a Hindi converter's last result into another text.</summary>
public sealed class DropDownHindi : Component
{
    public Text? Hinditext;
    public CharReplacerHindi? _HindiDropdown;

    public void GetHindiText()
    {
        if (Hinditext is not null && _HindiDropdown is not null) Hinditext.Value = _HindiDropdown.Convertedvalue;
    }
}
