/*
 * Wires the contest listing's sockets to its controller and to one another, then passes the same
 * controller and root on to build the prize panel. The counter socket comes first because both
 * joining sockets and the controller hold a reference to it.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>The listing's live parts: the counter socket, the joining sockets and the prize panel.</summary>
public static partial class ContestListingScene
{
    private static void AddLiveParts(ListingController c, RectTransform root)
    {
        var sockets = new GameObject("Sockets");
        var counter = Child("CounterSocket", sockets).AddComponent<CounterSocket>(s => s.lisitingController = c);
        c.counterSocket = counter;
        var ludoJoining = Child("JoiningSocketLudo", sockets).AddComponent<JoiningSocketLudo>(j =>
        {
            j.lisitingController = c;
            j.counterSocket = counter;
        });
        // The join confirmation's builder casts this field to JoiningSocketLudo, so the Ludo
        // client has to be in it, whichever game is current, before that builder runs.
        c.joiningSocket = ludoJoining;
        var snakesJoining = Child("JoiningSocketSLNew", sockets).AddComponent<NewSnakeAndLadder.JoiningSocketSLNew>(j =>
        {
            j.lisitingController = c;
            j.counterSocket = counter;
        });
        // The controller turns on the client of the current game and off the other.
        sockets.AddComponent<JoiningSocketController>(j =>
        {
            j.joiningSocketLudo = ludoJoining;
            j.joiningSocketSL_New = snakesJoining;
        });
        AddPrizePanel(c, root);
    }

    private static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    static partial void AddPrizePanel(ListingController c, RectTransform root);
}
