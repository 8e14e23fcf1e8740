using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

/// <summary>A short vignette flash each time it is shown: down to 0.2 alpha and back, then hidden.</summary>
public class VignetteEffect : Component
{
    public Image? vignetteEffect;

    protected override void OnEnable()
    {
        if (!vignetteEffect) vignetteEffect = GetComponent<Image>();
        if (!vignetteEffect) return;
        var image = vignetteEffect!;
        image.DoFade(0.2f, 0.2f).SetLoops(2, LoopType.Yoyo).OnComplete(() => image.GameObject.SetActive(false));
    }
}
