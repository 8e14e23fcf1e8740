using System.Numerics;
using Pelmora.Platform.UI;

/// <summary>The result panel's probe points, shared by the scenarios of the games that end on it.</summary>
public partial class ResultDetails
{
    /// <summary>
    /// Publishes the points of the panel once it shows: the card, the coin line's picture (or the card where it
    /// would be), each row, Home or the spin-wheel offer, and the top left of the header's, the names' and the
    /// button label's texts (for counting their pixels).
    /// </summary>
    public void PublishProbes(bool coinLine, bool offer)
    {
        var card = Header!.Transform.Parent!.GameObject;
        ShowcaseProbes.AtFraction("the result card", card, new Vector2(0.06f, 0.79f), Card);
        if (coinLine) ShowcaseProbes.AtFraction("the coin line's picture", CoinLineImage!.GameObject, new Vector2(0.5f, 0.5f), Gold);
        else ShowcaseProbes.AtFraction("no coin line", card, new Vector2(0.125f, 0.24f), Card);
        for (var i = 0; i < Rows; i++) ShowcaseProbes.AtFraction("row " + i, PlayerDetails[i].GameObject, new Vector2(0.03f, 0.5f), RowColor);
        var button = offer ? SpinWinCoin! : GotoHome!.GameObject;
        ShowcaseProbes.AtFraction(offer ? "the spin-wheel offer" : "the Home button", button, new Vector2(offer ? 0.25f : 0.15f, 0.4f), offer ? OfferColor : HomeColor);
        ShowcaseProbes.AtFraction("the header", Header.GameObject, new Vector2(0.34f, 0.14f), Card);
        ShowcaseProbes.AtFraction("the names", PlayerDetails[0].GameObject, new Vector2(0.21f, 0.19f), RowColor);
        if (!offer) ShowcaseProbes.AtFraction("the Home button's label", button, new Vector2(0.17f, 0.17f), HomeColor);
    }
}
