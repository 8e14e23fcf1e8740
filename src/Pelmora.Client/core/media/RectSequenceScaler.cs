using System.Collections;
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;

/// <summary>Scales a list of objects in one after another, 100 ms apart, each time it is shown.</summary>
public class RectSequenceScaler : Component
{
    public List<Transform?> _transforms = [];
    public Vector3 _finalScale = Vector3.One;

    protected override void OnEnable() => StartCoroutine(ScaleInTurn());

    private IEnumerator ScaleInTurn()
    {
        foreach (var t in _transforms)
        {
            if (t is null) continue;
            t.DoScale(_finalScale, 1).From(Vector3.Zero);
            yield return new WaitForSecondsRealtime(0.1f);
        }
    }
}
