using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;

/// <summary>
/// Developer test: after 2 s, jumps to each of <see cref="points"/> in turn, one every 600 ms, with a small
/// vertical punch of its scale, switching on the matching entry of <see cref="effect"/> when each jump lands.
/// </summary>
public sealed class CubeMoveement : Component
{
    public Transform[] points = [];
    public GameObject[] effect = [];

    protected override void Start() => Run();

    private async void Run()
    {
        await Delay.Ms(this, 2000);
        for (var i = 0; i < points.Length; i++)
        {
            var index = i;
            Transform.DoJump(points[i].Position, 2f, 1, 0.5f)
                .OnComplete(() => { if (index < effect.Length) effect[index].SetActive(true); });
            Transform.DoPunchScale(new Vector3(0, 0.02f, 0), 0.5f, 2, 0.5f);
            await Delay.Ms(this, 600);
        }
    }
}
