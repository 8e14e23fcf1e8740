using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;

/// <summary>Turns its object to a rotation when it starts, once or without end.</summary>
public class Rotater : Component
{
    public Vector3 _finalRotation = new(0, 0, -360);
    public float _duration = 3;
    public bool _loopInfinite;
    public bool _rotateBy;

    protected override void Start() =>
        Transform.DoRotate(_finalRotation, _duration, _rotateBy ? RotateMode.FastBeyond360 : RotateMode.Fast)
            .SetEase(Ease.Linear)
            .SetLoops(_loopInfinite ? -1 : 1, LoopType.Restart);
}
