using System.Globalization;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Device;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Host;

/// <summary>
/// The host activity on the desktop, where no phone application embeds the client. Every call is
/// logged by method name only (arguments can carry tokens). "openWebPage" opens the browser,
/// "UnloadAppByNative" closes the client, "sendMail" and "shareImage" write what they carry to
/// the folder "host-outbox" under the data folder, as does "shareRoomCode" (the shared text and its channel);
/// "openScanner" opens the developer console with the line that hands a scanned text to the object named
/// by the setting "Host:ScannerTarget" ("OBJECT METHOD", the text to type after it); "getXToken" and
/// "getDeviceId" answer from the settings "Host:XToken" and "Host:DeviceId"; every other method is only logged.
/// </summary>
public sealed class DesktopHostActivity : IHostActivity
{
    private readonly AppSettings settings;
    private readonly string outbox;
    private readonly IBrowser browser;
    private readonly Action quit;
    private int written;

    /// <summary>Opens the developer console with a line to complete (set where the console exists).</summary>
    public Action<string>? OpenConsole { get; set; }

    public DesktopHostActivity(AppSettings settings, string dataFolder, IBrowser browser, Action quit)
    {
        this.settings = settings;
        outbox = Path.Combine(dataFolder, "host-outbox");
        this.browser = browser;
        this.quit = quit;
    }

    /// <summary>The desktop host on the engine's device services: their browser, quit and data folder.</summary>
    public static DesktopHostActivity On(DeviceServices device, AppSettings settings) =>
        new(settings, device.DataFolderPath, device.Browser, () => device.Quit());

    public string OutboxFolder => outbox;

    public void Call(string method, params object?[] args)
    {
        EngineLog.Info($"host call {method}{NumbersOf(args)}");
        switch (method)
        {
            case "openWebPage":
                browser.Open(Text(args, 0));
                break;
            case "UnloadAppByNative":
                quit();
                break;
            case "sendMail":
                Deliver(method, () => WriteOutbox("mail", ".txt", Text(args, 0) ?? ""));
                break;
            case "shareImage":
                Deliver(method, () => WriteShare(Text(args, 0), Text(args, 1)));
                break;
            case "shareRoomCode":
                Deliver(method, () => WriteOutbox("room-code", ".txt", $"channel: {Text(args, 1)}\nmessage: {Text(args, 0)}\n"));
                break;
            case "openScanner":
                OpenScanner();
                break;
        }
    }

    /// <summary>Writes to the outbox and says where; a folder that cannot be written is logged, never thrown at the caller.</summary>
    private static void Deliver(string method, Func<string> write)
    {
        try { Report(method, write()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"host {method}: the outbox cannot be written ({e.Message})");
        }
    }

    /// <summary>The desktop has no camera: the scan is typed into the console, completing the callback line.</summary>
    private void OpenScanner()
    {
        var target = settings.Get("Host:ScannerTarget");
        if (string.IsNullOrWhiteSpace(target) || OpenConsole is null)
        {
            EngineLog.Warning("host openScanner: no console or no \"Host:ScannerTarget\" to hand the scanned text to");
            return;
        }
        OpenConsole(target.Trim() + " ");
    }

    public string? CallString(string method, params object?[] args)
    {
        EngineLog.Info($"host call {method}{NumbersOf(args)}");
        return method switch
        {
            "getXToken" => settings.Get("Host:XToken"),
            "getDeviceId" => settings.Get("Host:DeviceId"),
            _ => null,
        };
    }

    private static string? Text(object?[] args, int index) =>
        index < args.Length ? Convert.ToString(args[index], CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// The call's arguments for its log line when every one is a number or a flag, "(-3)"; a text may carry a
    /// token or a person's data, so a call with any text is logged by name only.
    /// </summary>
    private static string NumbersOf(object?[] args) =>
        args.Length > 0 && args.All(a => a is int or long or float or double or decimal or bool)
            ? "(" + string.Join(", ", args.Select(a => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture))) + ")"
            : "";

    private static void Report(string method, string path) => EngineLog.Info($"host {method}: written to {path}");

    private string WriteShare(string? imagePath, string? message)
    {
        // The shared picture is copied beside the message so the hand-over can be inspected as one unit.
        var note = WriteOutbox("share", ".txt", $"image: {imagePath}\nmessage: {message}\n");
        if (!string.IsNullOrEmpty(imagePath) && File.Exists(imagePath))
        {
            var copy = Path.ChangeExtension(note, Path.GetExtension(imagePath) is { Length: > 0 } ext ? ext : ".img");
            File.Copy(imagePath, copy, overwrite: true);
        }
        return note;
    }

    private string WriteOutbox(string kind, string extension, string content)
    {
        Directory.CreateDirectory(outbox);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(outbox, $"{kind}-{stamp}-{Interlocked.Increment(ref written)}{extension}");
        File.WriteAllText(path, content);
        return path;
    }
}
