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

        public void ShowWildFinishCard(CardInfo card) => Note(nameof(ShowWildFinishCard), card);
    }
}
