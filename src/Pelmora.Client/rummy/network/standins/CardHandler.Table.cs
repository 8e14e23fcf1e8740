using Pelmora.Client.Realtime;
using Rummy.Matchmaking;

namespace Rummy
{
    // What the game-server client asks of the hand. Until the hand's play and layout are built these only note
    // the call (TableCalls); each is replaced by its real operation under the same name.
    public partial class CardHandler
    {
        /// <summary>The open-deck pile as the server last sent it, top card first.</summary>
        public List<CardInfo>? DroppedDeck;

        /// <summary>A "skipTurn" came; nothing reads it.</summary>
        public bool skipTurnReceived;

        private static void Note(string op, params object?[] args) => TableCalls.Note(nameof(CardHandler), op, args);

        public void ResetData() => Note(nameof(ResetData));
        public void SetCardAccordingToData(GameSyncResponse response, bool animate) => Note(nameof(SetCardAccordingToData), animate);
        public void SendCardToPlayer(int seat, bool fromOpenDeck) => Note(nameof(SendCardToPlayer), seat, fromOpenDeck);
        public void DropCard(CardInfo card, int seat) => Note(nameof(DropCard), card, seat);
        public void DiscardCardSkipTurn(CardInfo card, int seat) => Note(nameof(DiscardCardSkipTurn), card, seat);
        public void CloseLeaveDrop() => Note(nameof(CloseLeaveDrop));
        public void FinishShowOtherUser(CardInfo card) => Note(nameof(FinishShowOtherUser), card);
        public void SortAllDropCards(bool declaration) => Note(nameof(SortAllDropCards), declaration);
        public void SyncGameCards(List<CardInfo> cards) => Note(nameof(SyncGameCards), cards);
        public void SetCardsBasedonMelds(List<Meld> melds) => Note(nameof(SetCardsBasedonMelds), melds);
        public void ShowWildFinishCard(CardInfo card) => Note(nameof(ShowWildFinishCard), card);
        public void NewCardToGroup(CardInfo card) => Note(nameof(NewCardToGroup), card);
        public void DiscardCardAcknowledgement(GameSyncResponse response) => Note(nameof(DiscardCardAcknowledgement));
        public void DrawCardAcknowledgement(GameSyncResponse response) => Note(nameof(DrawCardAcknowledgement));
        public void DeclareAcknowledgement(GameSyncResponse response) => Note(nameof(DeclareAcknowledgement));
        public void ShowFinishCard(GameSyncResponse response) => Note(nameof(ShowFinishCard));
    }
}
