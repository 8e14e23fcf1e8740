using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Net;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

/// <summary>
/// A small uploader object: posts one texture as a multipart form to the account service's picture path,
/// then removes itself. Configured by chained calls (<c>ImageUploader.Initialize().SetTexture(t)...Upload()</c>).
/// It reports to the engine console only: the callbacks are kept but not called, and the run log is not written.
/// </summary>
public class ImageUploader : Component
{
    /// <summary>Encoder and extension of the picture part (kept inside the uploader: the UI has an image type of its own).</summary>
    public enum ImageType { PNG = 0, JPG = 1 }

    public Texture2D? imageTexture;
    public string? fieldName;
    public string fileName = "defaultImageName";
    public ImageType imageType = ImageType.PNG;
    public string? url;
    public Action<string>? OnErrorAction;
    public Action<string>? OnCompleteAction;

    private WebRequest? request;

    /// <summary>A new scene object "ImageUploader" carrying a new uploader.</summary>
    public static ImageUploader Initialize() => new GameObject("ImageUploader").AddComponent<ImageUploader>();

    public ImageUploader SetUrl(string serverUrl) { url = serverUrl; return this; }
    public ImageUploader SetTexture(Texture2D texture) { imageTexture = texture; return this; }
    public ImageUploader SetFileName(string filename) { fileName = filename; return this; }
    public ImageUploader SetFieldName(string name) { fieldName = name; return this; }
    public ImageUploader SetType(ImageType type) { imageType = type; return this; }
    public ImageUploader OnError(Action<string> action) { OnErrorAction = action; return this; }
    public ImageUploader OnComplete(Action<string> action) { OnCompleteAction = action; return this; }

    /// <summary>The type's lower-case name: the file extension and the second half of the content type.</summary>
    public static string TypeName(ImageType type) => type == ImageType.JPG ? "jpg" : "png";

    public void Upload()
    {
        // The address set is not where the picture goes: it always goes to the account service's picture path.
        if (string.IsNullOrEmpty(url)) EngineLog.Error("Url is not assigned, use SetUrl( url ) to set it. ");
        request?.Abort();
        request = null;
        EngineLog.Info("Starting upload");
        if (imageTexture is null)
        {
            EngineLog.Error("Error in UploadProfileImage !!!!!!!!!!!!!! no texture to send");
            Finish();
            return;
        }
        var form = BuildForm(imageTexture, fieldName ?? "", fileName, imageType);
        request = RestSender.Upload(StringConstants.BaseUrl + StringConstants.UploadProfileImgeUrl, form, ApiManager_Dalmeko.TimeoutSeconds)
            .WithSession("Authorization", StringConstants.Pp_Authorization);
        request.Send();
    }

    /// <summary>The form sent: the text field "id" = "upload", then the encoded picture under <paramref name="field"/>.</summary>
    public static MultipartForm BuildForm(Texture2D texture, string field, string name, ImageType type)
    {
        // A readable copy of the texture is encoded, so a texture still in use elsewhere is not touched.
        var copy = Texture2D.FromRgba(texture.Width, texture.Height, texture.Pixels.ToArray());
        var bytes = type == ImageType.JPG ? copy.EncodeToJpg() : copy.EncodeToPng();
        var ext = TypeName(type);
        return new MultipartForm().AddField("id", "upload").AddFile(field, bytes, name + "." + ext, "image/" + ext);
    }

    protected override void Update()
    {
        if (request is not { IsDone: true } done) return;
        request = null;
        if (!done.Success)
            EngineLog.Error("Error in UploadProfileImage !!!!!!!!!!!!!! " + done.Error);
        else if (done.ResponseCode == 200)
            EngineLog.Info("UploadProfileImage Response --- " + done.Text);
        else
            EngineLog.Error("Error in UploadProfileImage !!!!!!!!!!!!!!" + done.Error);
        Finish();
    }

    private void Finish() => Destroy(GameObject);
}
