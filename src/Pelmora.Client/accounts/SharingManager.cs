using System.Collections;
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

/// <summary>Captures the drawn screen into a picture file and hands it to the host's share sheet with the invitation text.</summary>
public class SharingManager : Component
{
    public const string Folder = "/ResultScreenShot";
    public const string FileName = "/ResultScreenShot/ScreenShot.png";

    public GamesAssistant? gameData;

    /// <summary>The address of the app's store page (configuration).</summary>
    public static string StorePage => ClientSettings.Text("StorePageUrl");

    public static string InvitationText =>
        "Dalmeko given you 500 Welcome Coins to start playing on Dalmeko - आओ मिलकर खेलें! "
        + "\n\n" + "Step 1 👉🏻 Please download Dalmeko App from here: " + StorePage + " "
        + "\n\n" + "Step 2 👉🏻 Get your 500 Welcome Coins"
        + "\n\n" + "Dalmeko - आओ मिलकर खेलें!";

    public void TakeScreenShotAndShare() => StartCoroutine(CaptureAndShare());

    private IEnumerator CaptureAndShare()
    {
        yield return new WaitForEndOfFrame();
        string path;
        try
        {
            var png = ScreenCapture.CaptureScreenshotAsTexture().EncodeToPng();
            var root = Application.PersistentDataPath;
            Directory.CreateDirectory(root + Folder);
            path = root + FileName;
            File.WriteAllBytes(path, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // A share without its picture would be worse than none: the player can simply tap again.
            Utility.myLogWarning("Screenshot not saved, nothing shared: " + e.Message);
            yield break;
        }
        ShareScreenshot(path);
    }

    public void ShareScreenshot(string path) => NativeFunction.ShareImage(path, InvitationText);
}
