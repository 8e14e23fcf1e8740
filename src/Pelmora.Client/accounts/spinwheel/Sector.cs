using System.Globalization;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Media;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace VrelFW;

/// <summary>
/// One sector of the wheel: its coins, identifier and picture. A sector with coins shows the number beside a
/// coin; a sector of 0 coins shows a face, or the picture the server names for it.
/// </summary>
public class Sector : Component
{
    private static readonly CultureInfo Numbers = CultureInfo.GetCultureInfo("en-US");

    private int coins;

    public int Id;
    public bool BigWin;
    public string? IconUrl;

    public Text? text;
    public GameObject? coinPicture;
    public Image? emojiPicture;
    public Sprite? loadingSprite;
    public Sprite? errorSprite;

    /// <summary>Shown for a moment when the wheel stops on this sector.</summary>
    public List<GameObject> hitEffects = [];
    public AudioClip? hitSound;
    public float hitEffectSeconds = 1.5f;

    /// <summary>Never below 0; setting it redraws the sector.</summary>
    public int Coins
    {
        get => coins;
        set
        {
            coins = Math.Max(0, value);
            Refresh();
        }
    }

    private void Refresh()
    {
        var won = coins > 0;
        if (coinPicture) coinPicture!.SetActive(won);
        if (emojiPicture) emojiPicture!.GameObject.SetActive(!won);
        if (text) text!.Value = won ? coins.ToString("N0", Numbers) : "";
        if (!won && emojiPicture && !string.IsNullOrWhiteSpace(IconUrl))
            ImageLoader.Current.Load(IconUrl, emojiPicture!, new ImageLoadOptions { Loading = loadingSprite, Error = errorSprite, UseCache = true });
    }

    /// <summary>Shows the hit effects for a moment; <paramref name="where"/> is the reel's position.</summary>
    public void PlayHit(System.Numerics.Vector3 where)
    {
        foreach (var effect in hitEffects)
        {
            if (!effect) continue;
            effect.Transform.Position = where;
            effect.SetActive(true);
        }
        if (hitEffects.Count > 0) Invoke(nameof(EndHit), hitEffectSeconds);
    }

    private void EndHit()
    {
        foreach (var effect in hitEffects)
            if (effect) effect.SetActive(false);
    }
}
