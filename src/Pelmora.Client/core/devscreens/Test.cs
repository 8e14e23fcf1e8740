using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

/// <summary>
/// Developer test of the picture uploader: sends two drawn test pictures to the account service's picture
/// path, the first as "File" named "warrior" in JPEG, the second as "File" with the uploader's defaults.
/// Replies and errors go to the engine console.
/// </summary>
public class Test : Component
{
    public Texture2D? warrior;
    public Texture2D? second;

    protected override void Start()
    {
        warrior ??= Picture(Color.FromBytes(200, 60, 40));
        second ??= Picture(Color.FromBytes(40, 90, 200));
        ImageUploader.Initialize()
            .SetUrl(StringConstants.BaseUrl + StringConstants.UploadProfileImgeUrl)
            .SetTexture(warrior)
            .SetFieldName("File")
            .SetFileName("warrior")
            .SetType(ImageUploader.ImageType.JPG)
            .OnError(e => Pelmora.Platform.Diagnostics.EngineLog.Error(e))
            .OnComplete(r => Pelmora.Platform.Diagnostics.EngineLog.Info(r))
            .Upload();
        ImageUploader.Initialize()
            .SetUrl(StringConstants.BaseUrl + StringConstants.UploadProfileImgeUrl)
            .SetTexture(second)
            .SetFieldName("File")
            .Upload();
    }

    /// <summary>A 64-pixel square of one colour with a light frame (no art is shipped).</summary>
    private static Texture2D Picture(Color color)
    {
        var t = Texture2D.Solid(64, 64, color);
        for (var i = 0; i < 64; i++)
        {
            t.SetPixel(i, 0, Color.White);
            t.SetPixel(i, 63, Color.White);
            t.SetPixel(0, i, Color.White);
            t.SetPixel(63, i, Color.White);
        }
        t.Apply();
        return t;
    }
}
