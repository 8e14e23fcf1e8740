using System.Diagnostics.CodeAnalysis;
using Pelmora.Client.Tests.Core.Content;
using Pelmora.Platform.Content;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Storage;
using Rummy;
using Rummy.Matchmaking;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>The "Rummy" scene on a headless landscape screen with a cached skin, and cards dealt into its groups by hand.</summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "The tests read the bed's bundle bed, scene parts and recorded calls on every line.")]
public sealed class RummyTableBed : IDisposable
{
    public readonly BundleTestBed Bed = new();
    public readonly RummyScene.Parts Parts;
    public readonly List<string> Calls = [];

    public RummyTableBed(bool landscape = true)
    {
        TableCalls.Log = Calls;
        if (landscape) Bed.Headless.SetScreenSize(1920, 1080);
        PlayerPrefs.DeleteKey("Rummy");
        File.WriteAllBytes(Bed.PathOf("Rummy_0"), new AssetBundleBuilder("skin")
            .Add("ic_joker", AssetKinds.Texture, Texture2D.Solid(6, 4, Color.White).EncodeToPng()).Build());
        PlayerPrefs.SetString(SocketCommunication.SeatUserIdKey, "U1");
        PlayerPrefs.SetString(SocketCommunication.UserIdKey, "u1");
        Parts = RummyScene.Build();
        Bed.Headless.Step(0);
    }

    public CardHandler Hand => Parts.Hand;

    public void ShowTable()
    {
        Parts.Data.EnableGame();
        Bed.Headless.StepFrames(3);
    }

    /// <summary>A server card from a short text: rank and suit letter, "*" for wild, "/2" for the second deck ("Qs", "7h*", "5c/2").</summary>
    public static CardInfo Card(string text)
    {
        var deck = 1;
        if (text.Contains('/')) (text, deck) = (text[..text.IndexOf('/')], int.Parse(text[(text.IndexOf('/') + 1)..]));
        var wild = text.EndsWith('*');
        if (wild) text = text[..^1];
        var suit = text[^1] switch { 'h' => "heart", 's' => "spade", 'd' => "diamond", _ => "club" };
        var rank = text[..^1];
        return new CardInfo { id = deck + " - " + suit + " - " + rank, suit = suit, rank = rank, isWildCard = wild };
    }

    /// <summary>Deals the groups given as card texts ("10h", "Qs", …) into the hand's first groups and lays it out.</summary>
    public void Deal(params string[][] groups)
    {
        for (var g = 0; g < groups.Length; g++)
            foreach (var text in groups[g]) RummyScene.NewCard(Parts, Card(text), Hand.AllCardsPool[g]);
        Bed.Headless.Step(0);
        Hand.Initlize(false);
        Hand.SortAllPool(false);
    }

    public string[] Group(int i) => Hand.AllCardsPool[i].CardsInOrder().Select(c => c.Id).ToArray();

    public void Dispose()
    {
        TableCalls.Log = null;
        Bed.Dispose();
    }
}
