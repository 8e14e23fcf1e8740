/*
 * LoadBundle finds the record whose BundleGameName matches and starts Open, which fills its
 * DataBundle from the cache file or a download and then runs one of the two actions. The bundle
 * stays open in the record, and BundleIsLoaded keeps later requests from opening it again.
 */
using System.Collections;
using System.Globalization;
using Pelmora.Platform.Content;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;

/// <summary>Opens named bundles on request (from their cache file, else downloading them) with success and failure actions.</summary>
public sealed class BundleManager : Component
{
    public List<BundleData> AllLoadedBundl = [];

    /// <summary>
    /// An unknown name or a bundle already loaded is only logged: neither action runs, so a caller
    /// must not wait for one.
    /// </summary>
    public void LoadBundle(string name, Action? success, Action? failure)
    {
        var data = AllLoadedBundl.FirstOrDefault(b => b.BundleGameName == name);
        if (data is null)
        {
            Utility.myLog("BundleDoesNotExsist");
            return;
        }
        if (data.BundleIsLoaded)
        {
            Utility.myLog("BundleAlreadyLoaded");
            return;
        }
        StartCoroutine(Open(data, success, failure));
    }

    private static IEnumerator Open(BundleData data, Action? success, Action? failure)
    {
        var path = BundleCacheFile.PathOf(data.BundleFileName);
        if (File.Exists(path))
        {
            Utility.myLog("FileExist " + path);
            // A file that does not open counts as a failure of this request; OpenCached deletes
            // it, so the next request can download.
            data.DataBundle = BundleCacheFile.OpenCached(path);
            data.BundleIsLoaded = data.DataBundle is not null;
        }
        else
        {
            var request = WebRequest.Get(data.LoadingBundleURL);
            request.TimeoutSeconds = BundleCacheFile.DownloadTimeoutSeconds;
            yield return request.Send();
            var bytes = request.Success ? request.Bytes : [];
            Utility.myLog("received bundle of " + bytes.Length.ToString(CultureInfo.InvariantCulture) + " bytes");
            data.DataBundle = AssetBundle.LoadFromMemory(bytes, data.BundleFileName);
            if (data.DataBundle is not null)
            {
                Utility.myLog("load bundle " + path);
                // The result is not needed, as the bundle is already open in memory; without the
                // file a later run downloads again.
                BundleCacheFile.TryKeep(path, bytes);
                data.BundleIsLoaded = true;
            }
            else Utility.myLog("failed to load bundle");
        }
        if (data.BundleIsLoaded) success?.Invoke();
        else failure?.Invoke();
    }
}
