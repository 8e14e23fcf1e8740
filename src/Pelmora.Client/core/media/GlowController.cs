using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

/// <summary>
/// Draws the registered glowing objects' glow each frame, on the camera it sits on, before the user interface.
/// The list of draws is rebuilt every frame, as the objects' glow colours change.
/// </summary>
public class GlowController : Component
{
    public const string BufferName = "Glowing Objects Buffer";

    private static GlowController? _instance { get => SingleInstance<GlowController>.Stored; set => SingleInstance<GlowController>.Set(value); }

    public readonly List<GlowObjectCmd> _glowableObjects = [];

    /// <summary>The draws of the last rebuild: (object, screen rectangle, colour).</summary>
    public readonly List<(GlowObjectCmd owner, Rect rect, Color color)> _commandBuffer = [];

    public float Intensity = 2;

    protected override void Awake()
    {
        _instance = this;
        FrameRenderer.Of(GameObject.Engine).DrawWorld += Draw;
    }

    protected override void OnDestroy()
    {
        FrameRenderer.Of(GameObject.Engine).DrawWorld -= Draw;
        SingleInstance<GlowController>.Release(this);
    }

    public static void RegisterObject(GlowObjectCmd glowObj)
    {
        if (_instance is not null && _instance) _instance._glowableObjects.Add(glowObj);
    }

    protected override void Update() => RebuildCommandBuffer();

    public void RebuildCommandBuffer()
    {
        _commandBuffer.Clear();
        _glowableObjects.RemoveAll(o => !o);
        EngineLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "glowable obj count: {0}", _glowableObjects.Count));
        var height = Pelmora.Platform.Device.Screen.height;
        foreach (var obj in _glowableObjects)
        {
            foreach (var renderer in obj.Renderers)
            {
                EngineLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} length: {1}", obj.Name, obj.Renderers.Length));
                if (renderer && GlowHalo.ScreenRect(renderer, height) is { } rect)
                    _commandBuffer.Add((obj, rect, obj.CurrentColor));
            }
        }
    }

    private void Draw(IRenderer renderer)
    {
        if (!IsActiveAndEnabled) return;
        foreach (var (_, rect, color) in _commandBuffer) GlowHalo.Draw(renderer, rect, color, Intensity);
    }
}
