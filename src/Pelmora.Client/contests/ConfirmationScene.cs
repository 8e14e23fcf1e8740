using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace ServerLudo;

/// <summary>
/// The join road's part of the listing scene: the wallet client, the room screens, the matchmaking screen and the join confirmation
/// with its fee window (five labelled amounts, confirm and close) and its free-contest window.
/// </summary>
internal static class ConfirmationScene
{
    public static ConfirmationDetails Build(ListingController c, RectTransform root)
    {
        if (ApiManager_ServerLudo.Instance is null) new GameObject(nameof(ApiManager_ServerLudo)).AddComponent<ApiManager_ServerLudo>();
        // The live parts made the Ludo joining socket; the room screen sends its requests through it.
        var joining = (JoiningSocketLudo)c.joiningSocket!;
        PrivateRoomScene.Build(c, root, joining);
        // Snake and Ladder's joining client asks the room screen again for a stored room after a reconnection.
        foreach (var snakes in EngineObject.FindObjectsOfType<NewSnakeAndLadder.JoiningSocketSLNew>(true)) snakes.PrivateContest = joining.PrivateContest;
        // The matchmaking screen, shown when a room's match is handed to the game server.
        MatchmakingController.Create(root).GameObject.SetActive(false);
        if (c.Wallet?.GetComponent<Button>() is { } wallet) wallet.OnClick.AddListener(c.OpenWallet);

        var panel = UIObjects.CreatePanel("ConfirmationPanel", root, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.7f));
        var window = UIObjects.CreatePanel("ConfirmationWindowWith", panel, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(900, 980), ContestListingScene.CardColor);
        var ink = ContestListingScene.Ink;
        ListingViews.Label("Title", window, new(0, -70), new(820, 80), 54, ink, TextAnchor.MiddleCenter, top: true).Value = "Confirm Join";
        var balance = ListingViews.Label("CurrentBalance", window, new(0, -160), new(820, 60), 38, ContestListingScene.SoftInk, TextAnchor.MiddleCenter, top: true);
        var rows = new Text[4];
        string[] captions = ["Entry Fee", "Discount", "Usable Cash Bonus", "To Pay"];
        for (var i = 0; i < rows.Length; i++)
        {
            var y = -270 - i * 110;
            ListingViews.Label(captions[i] + "Caption", window, new(-180, y), new(440, 70), 40, ink, TextAnchor.MiddleLeft, top: true).Value = captions[i];
            rows[i] = ListingViews.Label(captions[i].Replace(" ", "", StringComparison.Ordinal), window, new(230, y), new(340, 70), 42, ink, TextAnchor.MiddleRight, top: true);
        }
        rows[3].FontStyle = FontStyle.Bold;
        var confirm = ListingViews.LabelledButton("JoinContestButton", window, new(0, -760), new(600, 110), "Join Contest", ListingController.ColorGreen, top: true);
        var close = ListingViews.LabelledButton("CloseButton", window, new(0, -890), new(600, 90), "Close", ContestListingScene.CloseColor, top: true);

        var free = UIObjects.CreatePanel("ConfirmationPanelFree", panel, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(900, 600), ContestListingScene.CardColor);
        ListingViews.Label("Text", free, new(0, -150), new(820, 120), 46, ink, TextAnchor.MiddleCenter, top: true).Value = "Join this free contest?";
        var freeConfirm = ListingViews.LabelledButton("JoinFreeButton", free, new(0, -360), new(600, 110), "Join Contest", ListingController.ColorOrange, top: true);
        var freeClose = ListingViews.LabelledButton("CloseButton", free, new(0, -490), new(600, 90), "Close", ContestListingScene.CloseColor, top: true);
        free.GameObject.SetActive(false);

        var details = panel.GameObject.AddComponent<ConfirmationDetails>(d =>
        {
            d.CurrentBalance = balance;
            d.JoiningFees = rows[0];
            d.Discount = rows[1];
            d.UsableCashBonus = rows[2];
            d.ToPay = rows[3];
            d.ConfirmationWindowWith = window.GameObject;
            d.ConfirmationPanelFree = free.GameObject;
            d.JoinContestButton = confirm.GameObject;
            d.listingController = c;
        });
        confirm.OnClick.AddListener(details.JoinContest);
        freeConfirm.OnClick.AddListener(details.JoinContest);
        close.OnClick.AddListener(details.Hide);
        freeClose.OnClick.AddListener(details.Hide);
        panel.GameObject.SetActive(false);
        c.ConfirmationPanel = details;
        return details;
    }
}
