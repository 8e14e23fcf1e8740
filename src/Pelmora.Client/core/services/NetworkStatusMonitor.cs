using System.Collections;
using Pelmora.Platform.Device;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

/// <summary>
/// Watches whether the device is really online: the platform's reachability and a web check of a
/// configured public address, every <see cref="pingRate"/> seconds. Connected only when both say so.
/// Survives scene loads; a later copy removes itself.
/// </summary>
public sealed class NetworkStatusMonitor : Component
{
    public float pingRate = 3f;
    public int RequestTimeout = 4;
    public bool pingStatus;

    public static event Action<bool>? OnNetworkStatus
    {
        add => S.OnNetworkStatus += value;
        remove => S.OnNetworkStatus -= value;
    }
    public static bool IsConnected { get => S.IsConnected; set => S.IsConnected = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public bool IsConnected;
        public Action<bool>? OnNetworkStatus;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    public static NetworkStatusMonitor? Instance => SingleInstance<NetworkStatusMonitor>.Instance;

    /// <summary>The public address fetched by the web check (configuration).</summary>
    public static string CheckAddress => ClientSettings.Text("NetworkCheckUrl");

    private static bool Reachable => Application.InternetReachability != NetworkReachability.NotReachable;

    protected override void Awake() => SingleInstance<NetworkStatusMonitor>.Claim(this);

    protected override void Start() => Init();

    /// <summary>(Re)starts both loops from the platform's reachability.</summary>
    public void Init()
    {
        StopAllCoroutines();
        IsConnected = Reachable;
        pingStatus = IsConnected;
        StartCoroutine(WebCheckLoop());
        StartCoroutine(StateCheckLoop());
    }

    private IEnumerator WebCheckLoop()
    {
        while (true)
        {
            var request = WebRequest.Get(CheckAddress);
            request.TimeoutSeconds = RequestTimeout;
            yield return request.Send();
            pingStatus = request.Success;
            yield return new WaitForSeconds(pingRate);
        }
    }

    private IEnumerator StateCheckLoop()
    {
        while (true)
        {
            var connected = pingStatus && Reachable;
            if (connected != IsConnected)
            {
                IsConnected = connected;
                S.OnNetworkStatus?.Invoke(connected);
            }
            yield return new WaitForSeconds(pingRate);
        }
    }

    public void Test() => EngineLog.Info("Hkdhcsshd");
}

/// <summary>A status reply record; nothing reads it.</summary>
public sealed class StatusGet
{
    public int status;
}
