using UIObjects = Pelmora.Platform.UI.UI;
using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

namespace Pelmora.Platform.Tests.UI;

/// <summary>An engine on a stepped clock with a screen of a given size and a recording renderer.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Clock = new ManualClock();
        Engine = new Engine(Clock);
        Screen = ScreenDevice.Of(Engine);
        Screen.ReportSize(width, height);
        Renderer = new RecordingRenderer(width, height);
        FrameRenderer.Of(Engine).Renderer = Renderer;
    }

    public ManualClock Clock { get; }
    public Engine Engine { get; }
    public ScreenDevice Screen { get; }
    public RecordingRenderer Renderer { get; }

    public void Step(int frames = 1, double seconds = 1.0 / 60)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(seconds);
            Engine.Tick();
        }
    }

    /// <summary>A root canvas scaled from 1080×1920 matching width.</summary>
    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0, float match = 0f)
    {
        var go = UIObjects.Create(Engine, name);
        go.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = match);
        var c = go.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        return c;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size) =>
        UIObjects.CreateRect(name, parent, anchorMin, anchorMax, pivot, pos, size);
}
