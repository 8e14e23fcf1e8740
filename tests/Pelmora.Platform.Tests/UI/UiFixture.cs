/*
 * Puts one headless host behind each fixture and passes its clock, engine, screen and renderer
 * through, so what a test builds, steps and inspects belongs to the same engine.
 */
using UIObjects = Pelmora.Platform.UI.UI;
using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

namespace Pelmora.Platform.Tests.UI;

/// <summary>A headless host with a screen of a given size, and helpers that build canvases and rectangles.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1080, int height = 1920) => Host = new HeadlessHost(width, height);

    public HeadlessHost Host { get; }
    public ManualClock Clock => Host.Clock;
    public Engine Engine => Host.Engine;
    public ScreenDevice Screen => Host.Screen;
    public RecordingRenderer Renderer => Host.Renderer;

    /// <summary>
    /// Frames run only when a test asks for them: Step() runs one of the default length, and
    /// Step(3, 0.5) asks for three of half a second.
    /// </summary>
    public void Step(int frames = 1, double seconds = HeadlessHost.DefaultFrameSeconds) => Host.StepFrames(frames, seconds);

    /// <summary>A root canvas scaled from 1080×1920 matching width.</summary>
    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0, float match = 0f)
    {
        // The fixture's own engine is passed in, which ties the canvas to the host that Step
        // advances.
        var go = UIObjects.Create(Engine, name);
        go.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = match);
        var c = go.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        return c;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size) =>
        UIObjects.CreateRect(name, parent, anchorMin, anchorMax, pivot, pos, size);
}
