using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

/// <summary>Scales its rectangle in from nothing to its own scale each time it is shown.</summary>
public class RectScaler : Component
{
    public RectTransform? _objectToScale;
    public float _duration = 1;
    public Ease ease = Ease.OutExpo;

    protected override void Awake() => _objectToScale = Transform as RectTransform;

    protected override void OnEnable() => ScaleIn();

    /// <summary>The scale-in on demand.</summary>
    public void Test()
    {
        _objectToScale = Transform as RectTransform;
        ScaleIn();
    }

    private void ScaleIn()
    {
        if (_objectToScale is null || !EngineObject.IsAlive(_objectToScale.GameObject)) return;
        _objectToScale.DoScale(_objectToScale.LocalScale, _duration).From(Vector3.Zero).SetEase(ease);
    }

    // Only this object's own tweens stop with it; the rest of the client keeps animating.
    protected override void OnDestroy()
    {
        if (_objectToScale is not null) Tweens.Kill(_objectToScale);
    }
}
