using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>Answers the host's back key on a match screen.</summary>
public class BackButtonBehaviourScript : Component
{
    public GameObject? LeaveGamePanel;
    public GameObject? WinnerScreen;
    public GameObject? PerparingResult;

    /// <summary>Bound by the scene to the action that returns to the main menu.</summary>
    public UIEvent LoadMainMenu = new();

    /// <summary>Host callback; its text is ignored.</summary>
    public void OnBackButtonPressed(string? message)
    {
        if (Showing(PerparingResult)) return;
        if (Showing(WinnerScreen))
        {
            LoadMainMenu.Invoke();
            return;
        }
        if (LeaveGamePanel) LeaveGamePanel!.SetActive(true);
    }

    private static bool Showing(GameObject? panel) => panel && panel!.ActiveInHierarchy;
}
