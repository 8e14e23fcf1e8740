using System.Diagnostics.CodeAnalysis;

namespace Pelmora.Platform.Host;

/// <summary>
/// The host activity the client is embedded in, called by method name with text, integer and
/// floating-point arguments, synchronously. Two methods return text.
/// </summary>
[SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "Hosts are implemented in C# only; Call is the name the client's bridge code uses.")]
public interface IHostActivity
{
    void Call(string method, params object?[] args);
    string? CallString(string method, params object?[] args);
}
