using Pelmora.Platform.Scenes;

/// <summary>An empty screen component kept for developer test scenes.</summary>
public sealed class EventManager : Component
{
}
