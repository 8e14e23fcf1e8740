using Pelmora.Platform.Scenes;

/// <summary>An empty screen component kept for the scenes that carry it.</summary>
public class PlayerResult : Component
{
}
