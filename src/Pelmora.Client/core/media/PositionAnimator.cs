using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;

/// <summary>Moves its object in from a start position each time it is shown.</summary>
public class PositionAnimator : Component
{
    public Vector2 _initialPosition;
    public Vector2 _finalPosition;
    public float _duration = 1;
    public Ease _ease = Ease.OutExpo;

    protected override void OnEnable() =>
        Transform.DoLocalMove(new Vector3(_finalPosition, 0), _duration)
            .From(new Vector3(_initialPosition, 0))
            .SetEase(_ease);
}
