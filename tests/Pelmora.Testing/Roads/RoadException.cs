namespace Pelmora.Testing.Roads;

/// <summary>A step a player could not take (a label not on screen, a wait that timed out, a life that ended); the message says what was on screen.</summary>
public sealed class RoadException(string message) : Exception(message);
