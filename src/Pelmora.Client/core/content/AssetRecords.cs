using System.Numerics;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Content;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;

/// <summary>
/// A picture to take from a bundle by name, and where it goes. The platform has no materials: a raw image
/// showing a texture stands in for a material whose main texture it is.
/// </summary>
public sealed class ImageData
{
    public string m_SpriteName = "";
    public bool PreserveAspect = true;
    public Sprite? m_Sprite;
    public Image? m_Image;
    public SpriteRenderer[]? m_SpriteRenderers;
    public Image[]? m_Images;
    public RawImage[]? m_Materials;

    internal void Apply(AssetBundle bundle)
    {
        var texture = bundle.LoadAsset<Texture2D>(m_SpriteName);
        if (texture is not null)
        {
            m_Sprite = BundleAssets.WholeTexture(texture, m_SpriteName) ?? m_Sprite;
            if (m_Sprite is not null)
            {
                SetOn(m_Image);
                foreach (var image in m_Images ?? []) SetOn(image);
                // The materials follow the image list: without one they are left as they are.
                if (m_Images is not null)
                    foreach (var material in m_Materials ?? [])
                        if (material is not null) material.Texture = texture;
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

    internal void Apply(AssetBundle bundle) =>
        m_Clip = BundleAssets.Apply<AudioClip, AudioSource>(bundle, m_AudioName, m_AudioSource, m_AudioSources, (source, clip) => source.Clip = clip) ?? m_Clip;
}

/// <summary>A font to take from a bundle by name, and the texts that use it.</summary>
public sealed class FontData
{
    public string m_FontName = "";
    public Font? m_Font;
    public Text? m_TextField;
    public Text[]? m_TextFields;

    internal void Apply(AssetBundle bundle) =>
        m_Font = BundleAssets.Apply<Font, Text>(bundle, m_FontName, m_TextField, m_TextFields, (text, font) => text.Font = font) ?? m_Font;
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

internal static class BundleAssets
{
    /// <summary>
    /// Loads the named asset and, when the bundle has it, puts it on the one target and on every target of
    /// the list; returns it, or null when the name is not in the bundle (the targets are then left alone).
    /// </summary>
    public static TAsset? Apply<TAsset, TTarget>(AssetBundle bundle, string name, TTarget? one, TTarget[]? many, Action<TTarget, TAsset> set)
        where TAsset : class where TTarget : class
    {
        if (bundle.LoadAsset<TAsset>(name) is not { } asset) return null;
        if (one is not null) set(one, asset);
        foreach (var target in many ?? [])
            if (target is not null) set(target, asset);
        return asset;
    }

    /// <summary>A sprite of the whole texture, pivot at the centre, 100 pixels per unit.</summary>
    public static Sprite? WholeTexture(Texture2D texture, string name) =>
        texture.Width <= 0 || texture.Height <= 0
            ? null
            : Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, name: name);
}
