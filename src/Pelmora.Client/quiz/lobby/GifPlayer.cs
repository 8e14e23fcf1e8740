using Pelmora.Platform.Images;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// Plays an animated GIF on an image, one step per rendered frame: the frames become textures once, when
/// decoded, and playing only swaps sprites, so it allocates nothing. A frame shows for its delay plus up to
/// one rendered frame (the time beyond the delay is dropped), and the animation loops for as long as it lives.
/// </summary>
public class GifPlayer : Component
{
    /// <summary>Every frame is a full-size texture: a long or large animation is cut short rather than held whole.</summary>
    public const int MaxFrames = 300;
    public const long MaxPixels = 24_000_000;

    public Image? Img;
    public readonly List<Sprite> frames = [];
    public readonly List<float> frameDelays = [];
    public float time;
    public int index;

    /// <summary>The address whose frames are shown, when they came from one.</summary>
    public string? Address { get; set; }

    /// <summary>
    /// Decodes an animation and plays it from its first frame; false (the earlier animation, if any, plays on)
    /// when the bytes are no readable GIF.
    /// </summary>
    public bool DecodeGif(byte[]? bytes)
    {
        var decoded = GifDecoder.Decode(bytes, MaxFrames, MaxPixels);
        if (decoded is null) return false;
        frames.Clear();
        frameDelays.Clear();
        for (var k = 0; k < decoded.Count; k++)
        {
            var f = decoded[k];
            frames.Add(Sprite.FromTexture(Texture2D.FromRgba(f.Image.Width, f.Image.Height, f.Image.Rgba)));
            frameDelays.Add(f.DelaySeconds);
        }
        index = 0;
        time = 0;
        ShowFrame();
        return true;
    }

    protected override void Update() => Advance(GameObject.Engine.Time.DeltaTime);

    /// <summary>One rendered frame of <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        if (frames.Count == 0) return;
        time += seconds;
        if (time > frameDelays[index])
        {
            time = 0;
            index = index + 1 < frames.Count ? index + 1 : 0;
        }
        ShowFrame();
    }

    private void ShowFrame()
    {
        if (!Img) return;
        Img!.Sprite = frames[index];
        Img.Color = Color.White;
    }
}

/// <summary>
/// The picture of an upcoming-contest card: a still picture downloaded without a cache (60 s), or an animation
/// downloaded and played without a cache. A failed download is logged and changes nothing.
/// </summary>
public class GifPrefabController : GifPlayer
{
    public const int StillTimeoutSeconds = 60;

    public Image? gifImg
    {
        get => Img;
        set => Img = value;
    }

    public void GetImageFileFromUrl(string? address)
    {
        if (Img is null || string.IsNullOrEmpty(address)) return;
        frames.Clear();
        var image = Img;
        // The picture shows in its own colours, untinted by the plain frame drawn while it loads.
        ImageLoader.For(GameObject.Engine).Load(address, image, new ImageLoadOptions { UseCache = false, TimeoutSeconds = StillTimeoutSeconds },
            shown => { if (shown) image.Color = Color.White; });
    }

    public void GetGifFileFromUrl(string? address) => QuizPictures.Download(this, address, bytes =>
    {
        if (!DecodeGif(bytes)) Utility.myLogWarning("card animation cannot be decoded");
    });
}
