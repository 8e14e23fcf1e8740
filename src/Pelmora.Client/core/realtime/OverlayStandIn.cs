using Pelmora.Platform.Scenes;

namespace Pelmora.Client.Realtime;

/// <summary>
/// Temporary: the two overlay calls the joining base makes, until the client's overlay is in this
/// build. The overlay of the global namespace takes precedence as soon as it exists.
/// </summary>
internal sealed class LoaderManager : Component
{
    public static LoaderManager? Instance => FindObjectOfType<LoaderManager>();

    public int RetryPanelsOpened { get; private set; }
    public bool RetryPanelOpen { get; private set; }
    public bool ConnectingPanelOpen { get; set; }
    private Action? retryAction;

    public void OpenRetryPanel(Action? action, string? heading, string? text, string? buttonText, int spriteIndex)
    {
        RetryPanelsOpened++;
        RetryPanelOpen = true;
        retryAction = action;
    }

    public void TapRetry()
    {
        RetryPanelOpen = false;
        retryAction?.Invoke();
    }

    public void ClosePanels(bool retry, bool confirmation, bool connecting)
    {
        if (retry) RetryPanelOpen = false;
        if (connecting) ConnectingPanelOpen = false;
    }
}
