using System.Collections;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>Reveals the text on its object one character at a time, with an optional cursor text after the last one.</summary>
public class TypeWriterAnimation : Component
{
    public float delayBeforeStart;
    public float timeBtwChars = 0.1f;
    public string leadingChar = "";
    public bool leadingCharBeforeDelay;

    public string writer = "";
    public Text? _text;

    /// <summary>A second (rich-text) label the screen may add; typed out beside the first.</summary>
    public Text? _tmpProText;

    protected override void Start()
    {
        _text = GetComponent<Text>();
        TypeOut(_text);
        if (!ReferenceEquals(_tmpProText, _text)) TypeOut(_tmpProText);
    }

    private void TypeOut(Text? label)
    {
        if (!label) return;
        writer = label!.Value;
        label.Value = "";
        StartCoroutine(TypeWriterText(label, writer));
    }

    private IEnumerator TypeWriterText(Text label, string full)
    {
        label.Value = leadingCharBeforeDelay ? leadingChar : "";
        yield return new WaitForSeconds(delayBeforeStart);
        foreach (var c in full)
        {
            var shown = label.Value;
            if (shown.Length > 0) shown = CutLeadingChar(shown);
            label.Value = shown + c + leadingChar;
            yield return new WaitForSeconds(timeBtwChars);
        }
        if (leadingChar.Length > 0) label.Value = CutLeadingChar(label.Value);
    }

    private string CutLeadingChar(string text) => text[..Math.Max(0, text.Length - leadingChar.Length)];
}
