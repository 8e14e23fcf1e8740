using System.Collections;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>A section of a listing: a header, a title line and its cards stacked in <see cref="ChildRectTransform"/>.</summary>
public class ContestType : Component
{
    public RectTransform? ChildRectTransform;
    public Text? HeaderName;
    public Text? Title;
    /// <summary>The section was filled with leagues while the reply held exactly three.</summary>
    public bool isLeagueContainer;
    /// <summary>Fit header and title to the cards when shown.</summary>
    public bool shouldSetSize;

    protected override void OnEnable()
    {
        if (shouldSetSize) StartCoroutine(FitHeader());
    }

    private IEnumerator FitHeader()
    {
        yield return new WaitForSeconds(0.1f);
        if (ChildRectTransform is null || ChildRectTransform.ChildCount == 0) yield break;
        var child = ChildRectTransform.Children.LastOrDefault(c => c.GameObject.ActiveSelf) ?? ChildRectTransform.GetChild(0);
        if (child is not RectTransform card) yield break;
        Fit(HeaderName, card);
        Fit(Title, card);
    }

    private static void Fit(Text? text, RectTransform card)
    {
        if (text is null) return;
        var rect = text.RectTransform();
        rect.SizeDelta = new(card.SizeDelta.X, rect.SizeDelta.Y);
        rect.AnchoredPosition = new(card.AnchoredPosition.X, rect.AnchoredPosition.Y);
    }
}
