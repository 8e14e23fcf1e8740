using System.Numerics;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Content;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;

/// <summary>A picture to take from a bundle by name, and where it goes.</summary>
public sealed class ImageData
{
    public string m_SpriteName = "";
    public bool PreserveAspect = true;
    public Sprite? m_Sprite;
    public Image? m_Image;
    public SpriteRenderer[]? m_SpriteRenderers;
    public Image[]? m_Images;

    internal void Apply(AssetBundle bundle)
    {
        var texture = bundle.LoadAsset<Texture2D>(m_SpriteName);
        if (texture is not null)
        {
            m_Sprite = BundleSprites.WholeTexture(texture, m_SpriteName) ?? m_Sprite;
            if (m_Sprite is not null)
            {
                SetOn(m_Image);
                foreach (var image in m_Images ?? []) SetOn(image);
            }
        }
        if (bundle.LoadAsset<Sprite>(m_SpriteName) is { } sprite)
            foreach (var renderer in m_SpriteRenderers ?? []) renderer.Sprite = sprite;
    }

    private void SetOn(Image? image)
    {
        if (image is null) return;
        image.Sprite = m_Sprite;
        image.PreserveAspect = PreserveAspect;
    }
}

/// <summary>A sound to take from a bundle by name, and the audio sources that play it.</summary>
public sealed class AudioData
{
    public string m_AudioName = "";
    public AudioClip? m_Clip;
    public AudioSource? m_AudioSource;
    public AudioSource[]? m_AudioSources;

    internal void Apply(AssetBundle bundle)
    {
        if (bundle.LoadAsset<AudioClip>(m_AudioName) is not { } clip) return;
        m_Clip = clip;
        if (m_AudioSource is not null) m_AudioSource.Clip = clip;
        foreach (var source in m_AudioSources ?? []) source.Clip = clip;
    }
}

/// <summary>A font to take from a bundle by name, and the texts that use it.</summary>
public sealed class FontData
{
    public string m_FontName = "";
    public Font? m_Font;
    public Text? m_TextField;
    public Text[]? m_TextFields;

    internal void Apply(AssetBundle bundle)
    {
        if (bundle.LoadAsset<Font>(m_FontName) is not { } font) return;
        m_Font = font;
        if (m_TextField is not null) m_TextField.Font = font;
        foreach (var text in m_TextFields ?? []) text.Font = font;
    }
}

/// <summary>A text asset to take from a bundle by name, kept as its raw bytes.</summary>
public sealed class ByteData
{
    public string m_FileName = "";
    public byte[]? m_Bytes;
}

/// <summary>A picture loaded by name for the bundle manager.</summary>
public sealed class ImageDetails
{
    public string Name = "";
    public string ImagePath = "";
    public Texture2D? ImageTexture;
    public Sprite? ImageSprite;
}

internal static class BundleSprites
{
    /// <summary>A sprite of the whole texture, pivot at the centre, 100 pixels per unit.</summary>
    public static Sprite? WholeTexture(Texture2D texture, string name) =>
        texture.Width <= 0 || texture.Height <= 0
            ? null
            : Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, name: name);
}
