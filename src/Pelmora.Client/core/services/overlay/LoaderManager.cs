using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

/// <summary>
/// The overlay above every scene: small and full-screen loaders, the retry panel, the two-button
/// confirmation panel, the connecting panel and the notice panel. It shows what a caller asks for and
/// runs the caller's action on a tap; it never retries anything itself.
/// </summary>
public partial class LoaderManager : SingletonBehaviour<LoaderManager>
{
    public const string DefaultRetryHeading = "Weak or No Internet ";
    public const string DefaultRetryBody = "Please move to a strong \n network area.";
    public const string DefaultRetryButton = "Retry";
    public const string DefaultConfirmationMessage = "Opponent Not Found";
    public const string DefaultConfirmationButton = "GO TO LOBBY";

    internal const float FadeOutSeconds = 0.7f;
    internal const float RestoreSeconds = 0.1f;
    internal const float LoaderAlpha = 0.75f;

    /// <summary>The stored overlay, or else the first one found in the loaded scenes; setting it replaces the stored one.</summary>
    public static new LoaderManager? Instance
    {
        get => SingleInstance<LoaderManager>.Instance;
        set
        {
            SingleInstance<LoaderManager>.Clear();
            if (value is not null) SingleInstance<LoaderManager>.Claim(value);
        }
    }

    public GameObject? LoaderObject;
    public GameObject? LoaderObjectMain;
    public GameObject? RetryPanel;
    public Image? RetryImage;
    public Sprite? RetrySprite;
    public Sprite?[] StoredSprite = [];
    public Text? RetryTextHeading;
    public Text? RetryText;
    public Text? RetryButtonText;
    public Button? RetryButton;
    public GameObject? ConfirmationPanel;
    public Text? NoOpponentInstruction;
    public Text? NoOpponentButtonText;
    public Button? YesConfirm;
    public Button? NoConfirm;
    public GameObject? ConnectingPanel;
    public GameObject? NotifyPanel;
    public GameObject? PelmoraLoader;
    public GameObject? MorvikLoader;
    public Image? LoaderBackImage;
    public Component? DistributionDetails;

    protected override void OnAwake()
    {
        GameObject.SetActive(true);
        if (LoaderObject) LoaderObject!.SetActive(false);
        CloseRetry();
    }

    /// <summary>Shows the small loader unless the full-screen loader is up. The text is only logged.</summary>
    public void EnableLoader(string? text = "")
    {
        Utility.myLog("Logger Enabled");
        if (Showing(LoaderObjectMain)) return;
        Show(LoaderObject);
    }

    public void DisableLoader(string? text = "")
    {
        Utility.myLog("---------------  " + text);
        FadeOut(LoaderObject);
    }

    public void EnableMainLoader()
    {
        if (Showing(LoaderObject)) LoaderObject!.SetActive(false);
        Show(LoaderObjectMain);
    }

    public void DisableMainLoader() => FadeOut(LoaderObjectMain);

    /// <summary>
    /// Opens the retry panel; absent texts take the defaults (an empty text stays empty); picture -1 is the
    /// default one. A tap closes the panels first and then runs <paramref name="action"/>.
    /// </summary>
    public void OpenRetryPanel(Action? action, string? heading = null, string? body = null, string? buttonText = null, int pictureIndex = -1)
    {
        DisableLoader("");
        Utility.myLog("OpenRetryPanel-->>" + heading + body + buttonText);
        if (RetryPanel) RetryPanel!.SetActive(true);
        if (RetryImage) RetryImage!.Sprite = RetryPicture(pictureIndex);
        SetText(RetryTextHeading, heading ?? DefaultRetryHeading);
        SetText(RetryText, body ?? DefaultRetryBody);
        SetText(RetryButtonText, buttonText ?? DefaultRetryButton);
        Wire(RetryButton, action);
    }

    /// <summary>Opens the confirmation panel; either button closes the panels and then runs its action. The loaders stay as they are.</summary>
    public void OpenConfirmationPanel(Action? yesAction, Action? noAction, string? message = null, string? buttonText = null)
    {
        Utility.myLog("OpenConfirmationPanel-->>" + message + buttonText);
        if (ConfirmationPanel) ConfirmationPanel!.SetActive(true);
        SetText(NoOpponentInstruction, message ?? DefaultConfirmationMessage);
        SetText(NoOpponentButtonText, buttonText ?? DefaultConfirmationButton);
        Wire(YesConfirm, yesAction);
        Wire(NoConfirm, noAction);
    }

    public void CloseRetry()
    {
        if (RetryPanel) RetryPanel!.SetActive(false);
        if (ConfirmationPanel) ConfirmationPanel!.SetActive(false);
    }

    public void ClosePanels(bool retryPanel, bool confirmationPanel, bool connectingPanel)
    {
        if (retryPanel && RetryPanel) RetryPanel!.SetActive(false);
        if (confirmationPanel && ConfirmationPanel) ConfirmationPanel!.SetActive(false);
        if (connectingPanel && ConnectingPanel) ConnectingPanel!.SetActive(false);
    }

    /// <summary>Quits the application (for a control to bind).</summary>
    public void CloseApplication() => Application.Quit();

    private Sprite? RetryPicture(int index)
    {
        if (index == -1) return RetrySprite;
        if (index >= 0 && index < StoredSprite.Length) return StoredSprite[index];
        // A picture the scene does not hold must not cost the player the panel.
        Utility.myLogWarning("OpenRetryPanel: no stored picture " + index);
        return RetrySprite;
    }

    private void Wire(Button? button, Action? action)
    {
        if (!button) return;
        button!.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(CloseRetry);
        if (action is not null) button.OnClick.AddListener(action);
    }

    private static void SetText(Text? text, string value)
    {
        if (text) text!.Value = value;
    }

    private static bool Showing(GameObject? panel) => panel && panel!.ActiveSelf;

    private static void Show(GameObject? loader)
    {
        if (!loader) return;
        // A fade-out still running from an earlier hide would otherwise hide the loader just shown.
        var image = loader!.GetComponent<Image>();
        if (image is not null)
        {
            KillOwnFade(image);
            image.Alpha = LoaderAlpha;
            image.RaycastTarget = true;
        }
        loader.SetActive(true);
    }

    private static void FadeOut(GameObject? loader)
    {
        if (!loader) return;
        var image = loader!.GetComponent<Image>();
        if (image is null)
        {
            loader.SetActive(false);
            return;
        }
        KillOwnFade(image);
        // A loader on its way out no longer stands between the screen below and the player's taps.
        image.RaycastTarget = false;
        var finished = false;
        void Finish()
        {
            if (finished) return;
            finished = true;
            loader.SetActive(false);
            image.DoFade(LoaderAlpha, RestoreSeconds);
        }
        // Screens that kill every tween of the client must not leave a half-faded loader over the screen.
        image.DoFade(0f, FadeOutSeconds).SetEase(Ease.Linear).OnComplete(Finish).OnKill(() =>
        {
            if (!killingOwnFade) Finish();
        });
    }

    private static bool killingOwnFade { get => S.killingOwnFade; set => S.killingOwnFade = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public bool killingOwnFade;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    private static void KillOwnFade(Image image)
    {
        killingOwnFade = true;
        try { image.DoKill(); }
        finally { killingOwnFade = false; }
    }
}
