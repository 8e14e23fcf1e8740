using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;

namespace ServerLudo;

/// <summary>
/// The board's support box: a topic picked from the list and a query written by the player go to the
/// host's support query box with the match's room id; the FAQ button opens the support pages.
/// </summary>
public class QuerySendController : Component
{
    public const string FaqPath = "/ludofaq/faq.html";

    public Text? QueryheaderData;
    public InputField? QueryData;
    public GameObject? FAQsPanel;
    public GameObject? QueryBox;
    public SocketCommunication? SCInstance;

    /// <summary>The support pages' address: the maker's site (configuration) and the FAQ path.</summary>
    public static string FaqAddress => ClientSettings.Text("ProductSite").TrimEnd('/') + FaqPath;

    public void OpenQuery(Button topic)
    {
        QueryBox?.SetActive(true);
        var label = topic.Transform.Children.Count > 0 ? topic.Transform.Children[0].GetComponent<Text>() : null;
        if (QueryheaderData) QueryheaderData!.Value = label?.Value ?? "";
        NativeFunction.ShareImage("initQueryBox", "initQueryBox");
        FAQsPanel?.SetActive(false);
    }

    public void OpenChatBox()
    {
        var roomId = SCInstance?.gameComSocket?.Roomid ?? "";
        NativeFunction.ShareImage("openQueryBox", roomId + "\n" + (QueryheaderData?.Value ?? "") + "\n" + (QueryData?.Value ?? ""));
    }

    public void OpenFAQs() => Application.OpenURL(FaqAddress);

    public void Close()
    {
        QueryBox?.SetActive(false);
        FAQsPanel?.SetActive(false);
    }
}
