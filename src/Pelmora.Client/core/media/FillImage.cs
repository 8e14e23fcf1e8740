using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

/// <summary>Fills an image from empty to full over a set time, then raises <see cref="OnFillCompleteEvent"/>.</summary>
public class FillImage : Component
{
    public bool _autoReference = true;
    public Image? _imageToFill;
    public float _timeToFill = 3;
    public UIEvent OnFillCompleteEvent = new();

    protected override void Start()
    {
        if (_autoReference) _imageToFill = GetComponent<Image>();
        EnableSliderFilling();
    }

    public void EnableSliderFilling()
    {
        if (!_imageToFill) return;
        _imageToFill!.DoFillAmount(1, _timeToFill).From(0).OnComplete(OnFillCompleteEvent.Invoke);
    }
}
