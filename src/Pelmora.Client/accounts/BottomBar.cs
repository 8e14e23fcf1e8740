using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

/// <summary>The dashboard's bottom tab bar: the current tab's highlight rises and shows, the others sink and fade.</summary>
public class BottomBarController : Component
{
    /// <summary>The tabs in order; when none were given, the bar's own tabs in child order.</summary>
    public List<BottomBarElement> _elements = [];

    protected override void Start()
    {
        if (_elements.Count == 0) _elements.AddRange(GetComponentsInChildren<BottomBarElement>(includeInactive: true));
        foreach (var e in _elements)
        {
            if (e.isSelected) e.SelectElement();
            else e.DeselectElement();
        }
    }

    /// <summary>Makes the tab with this index current (again, if it was); an index no tab has lowers them all.</summary>
    public void SelectElement(int index)
    {
        foreach (var e in _elements)
        {
            if (e.Index == index) e.SelectElement();
            else if (e.isSelected) e.DeselectElement();
        }
    }
}

public class BottomBarElement : Component
{
    public const float RiseSeconds = 0.2f;
    public const float FadeSeconds = 0.3f;
    public const float DeselectedLabelAlpha = 0.6f;

    public int Index;
    public int distance = 50;
    public bool isSelected;
    public Image? _highlightImage;
    public Image? _imageToUpdate;
    public Sprite? _imageOnHighlight;
    public Text? _text;

    public Transform? _transform;
    public Vector3 _initialPosition;
    public Sprite? _initialImage;

    protected override void Awake() => Remember();

    private void Remember()
    {
        if (_transform is not null) return;
        _initialImage = _imageToUpdate ? _imageToUpdate!.Sprite : null;
        _transform = _highlightImage ? _highlightImage!.Transform : Transform;
        _initialPosition = _transform.LocalPosition;
    }

    public void SelectElement()
    {
        Remember();
        _transform!.DoLocalMoveY(_initialPosition.Y + distance, RiseSeconds).OnComplete(() =>
        {
            if (_imageToUpdate) _imageToUpdate!.Sprite = _imageOnHighlight;
        });
        if (_highlightImage) _highlightImage!.DoFade(1f, FadeSeconds);
        if (_text) _text!.Alpha = 1f;
        isSelected = true;
    }

    public void DeselectElement()
    {
        Remember();
        _transform!.DoLocalMoveY(_initialPosition.Y, RiseSeconds).OnComplete(() =>
        {
            if (_imageToUpdate) _imageToUpdate!.Sprite = _initialImage;
        });
        if (_highlightImage) _highlightImage!.DoFade(0f, FadeSeconds);
        if (_text) _text!.Alpha = DeselectedLabelAlpha;
        isSelected = false;
    }
}
