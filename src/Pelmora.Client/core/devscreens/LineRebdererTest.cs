using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

/// <summary>Developer test: keeps a line through the positions of <see cref="points"/>, every frame.</summary>
public sealed class LineRebdererTest : Component
{
    public LineRenderer? lineRenderer;
    public Transform[] points = [];

    protected override void Awake() => lineRenderer ??= GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (lineRenderer is null) return;
        lineRenderer.SetPositions(points.Where(p => p is not null).Select(p => p.Position));
    }
}
