using Pelmora.Platform.Scenes;

/// <summary>An older ad holder kept for the screens that still call it; its operations do nothing.</summary>
public sealed class LudoAdManager : Component
{
    public GameObject? leaveGamePanle;
    public float Width;
    public float Height;

    public static LudoAdManager? Instance => SingleInstance<LudoAdManager>.Instance;

    protected override void Awake() => SingleInstance<LudoAdManager>.Claim(this, persistent: false);

    public void DeleteBanner() { }
    public void RequestBannerCenter() { }
    public void RequestBannerCenterLeavegame() { }
    public void RequestBannerBottom() { }
    public void RequestBannerbanner() { }
}
