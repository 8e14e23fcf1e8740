using System.Collections;
using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Net;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

/// <summary>
/// What a lobby gives the banner strip placed in it: the action behind a banner tap and the lay-out of its
/// header once the strip is shown or hidden. The contest listing and the Rummy lobby plug in through it.
/// </summary>
public interface ICustomAdsLobby
{
    /// <summary>Runs when a banner is tapped (the lobby's click event and web page).</summary>
    void OpenWebPageAndSendClickEvent();

    /// <summary>Lays the lobby's header out again (the listing's IncrementSize, the Rummy lobby's IncermentSize).</summary>
    void LayOutHeader();
}

/// <summary>
/// The lobbies' own banner strip: one picture button per address stored under "BoardLinks", in order, as
/// the pages of a horizontal snapping scroll view. A tap runs the lobby's click action.
/// </summary>
public sealed class ListAllCustomAds : Component
{
    public const string BoardLinksKey = "BoardLinks";
    public const float BannerHeight = 220f;

    public Button? Prefab;
    public Transform? ParentTransform;
    public ICustomAdsLobby? lisitingControllerins;
    public ICustomAdsLobby? myNetworkMenuManager;
    public ScrollSnap? HHSnap;
    public List<Button> Allbuttons = [];
    public GameObject? Temp;
    public RectTransform? RectTransform;

    protected override void Start()
    {
        var links = PlayerPrefs.GetString(BoardLinksKey);
        if (string.IsNullOrEmpty(links))
        {
            GameObject.SetActive(false);
            lisitingControllerins?.LayOutHeader();
            myNetworkMenuManager?.LayOutHeader();
            return;
        }
        GameObject.SetActive(true);
        StartCoroutine(DownloadBanners(links.Split(',')));
        lisitingControllerins?.LayOutHeader();
    }

    private IEnumerator DownloadBanners(string[] addresses)
    {
        foreach (var address in addresses)
        {
            // Only the address without its query is logged: a query may carry a key.
            Utility.myLog(WebAddress.TryParse(address, out var uri) ? WebAddress.ForLog(uri) : "invalid banner address");
            var request = WebRequest.Get(address);
            request.TimeoutSeconds = BundleCacheFile.DownloadTimeoutSeconds;
            yield return request.Send();
            var picture = request.Success ? ReadPicture(request.Bytes) : null;
            if (picture is null)
            {
                Utility.myLogError(request.Error ?? "the banner picture cannot be read");
                continue;
            }
            var banner = MakeBanner(picture);
            if (banner is not null) Allbuttons.Add(banner);
        }
        if (HHSnap is null) yield break;
        foreach (var banner in Allbuttons) HHSnap.AddChild(banner.GameObject);
    }

    private Button? MakeBanner(Texture2D picture)
    {
        if (Prefab is null) return null;
        var banner = GameObject.Instantiate(Prefab, ParentTransform);
        banner.GameObject.SetActive(true);
        if (banner.Transform is RectTransform rect)
            rect.SizeDelta = new Vector2(RectTransform?.Rect.Width ?? rect.SizeDelta.X, BannerHeight);
        var image = banner.GetComponentInChildren<RawImage>(includeInactive: true);
        if (image is not null) image.Texture = picture;
        banner.OnClick.RemoveAllListeners();
        var lobby = lisitingControllerins ?? myNetworkMenuManager;
        if (lobby is not null) banner.OnClick.AddListener(lobby.OpenWebPageAndSendClickEvent);
        return banner;
    }

    private static Texture2D? ReadPicture(byte[] bytes)
    {
        try { return Texture2D.FromImageBytes(bytes); }
        catch (InvalidDataException) { return null; }
    }
}
