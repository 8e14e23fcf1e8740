using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;

/// <summary>Developer test screen for <see cref="BaseConnectionScript"/>: connects when it starts and prints every change.</summary>
public sealed class TestConnectionScript : BaseConnectionScript
{
    public static string TAG { get => S.TAG; set => S.TAG = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public string TAG = "RD_";
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        initConnection();
        OnNetworkStatus -= OnNetworkStatusUpdate;
        OnNetworkStatus += OnNetworkStatusUpdate;
    }

    protected override void OnDisable() => OnNetworkStatus -= OnNetworkStatusUpdate;

    private void OnNetworkStatusUpdate(bool connected) =>
        EngineLog.Info("############################  " + (connected ? "True" : "False"));

    protected override void o_onConnected() => EngineLog.Info(TAG + "o_onConnected");
    protected override void o_onConnecting() => EngineLog.Info(TAG + "o_onConnecting");
    protected override void o_onDisconnectd() => EngineLog.Info(TAG + "o_onDisconnectd");

    public void onClickButton() => initConnection();

    public void onClickCloseButton() => closeConnection();
}
