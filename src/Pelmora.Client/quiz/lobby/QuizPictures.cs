using Pelmora.Platform.Device;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;

/// <summary>Downloads of the quiz lobby's animations: http and https only, bounded, and logged without their query.</summary>
internal static class QuizPictures
{
    /// <summary>
    /// GETs the address and hands the bytes to <paramref name="received"/> on the main thread while the owner lives;
    /// a bad address or a failed download is logged and only <paramref name="failed"/> runs.
    /// </summary>
    public static void Download(Component owner, string? address, Action<byte[]> received, Action? failed = null)
    {
        if (!WebAddress.TryParse(address, out var uri))
        {
            Utility.myLogWarning("quiz animation: not an http or https address");
            failed?.Invoke();
            return;
        }
        var request = WebRequest.Get(uri.AbsoluteUri);
        // The service names no time-out for animations: the long bound, so none waits for ever.
        request.TimeoutSeconds = WebRequest.LongTimeoutSeconds;
        request.MainThread = owner.GameObject.Engine.MainThread;
        request.Completed += r =>
        {
            if (!EngineObject.IsAlive(owner)) return;
            if (r.Success) received(r.Bytes);
            else
            {
                Utility.myLogWarning("quiz animation " + WebAddress.ForLog(uri) + " failed: " + (r.Error ?? r.Result.ToString()));
                failed?.Invoke();
            }
        };
        request.Send();
    }
}
