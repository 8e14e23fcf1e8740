using Pelmora.Platform.Scenes;

/// <summary>A marker some canvases carry; it has no behaviour.</summary>
public class CanvasHelper : Component
{
}
