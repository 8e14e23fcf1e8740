namespace Pelmora.Platform.Host;

/// <summary>
/// The host activity the client is embedded in, called by method name with text, integer and
/// floating-point arguments, synchronously. Two methods return text.
/// </summary>
public interface IHostActivity
{
    void Call(string method, params object?[] args);
    string? CallString(string method, params object?[] args);
}
