namespace Pelmora.Platform.Ads;

/// <summary>
/// Test twin of the ads SDK: every unit fills unless scripted otherwise (<see cref="Script"/>), shows close
/// at once, and all callbacks arrive on the SDK's worker thread. <see cref="WaitIdle"/> waits for them.
/// </summary>
public sealed class ScriptedMobileAds : SimulatedMobileAds
{
    private readonly Dictionary<string, AdScript> scripts = [];
    private readonly object gate = new();

    public ScriptedMobileAds(IAdPresenter? presenter = null)
        : base(static (_, _) => AdScript.Filled, presenter ?? new ImmediateAdPresenter()) { }

    public AdScript DefaultScript { get; set; } = AdScript.Filled;

    public ScriptedMobileAds Script(string adUnitId, AdScript script)
    {
        lock (gate) scripts[adUnitId] = script;
        return this;
    }

    public bool WaitIdle(int milliseconds = 5000) => CallbackThread.WaitIdle(TimeSpan.FromMilliseconds(milliseconds));

    protected internal override AdScript ScriptOf(string unit, AdFormat format)
    {
        lock (gate) return scripts.GetValueOrDefault(unit, DefaultScript);
    }
}
