using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>The lobby's wallet client as the join confirmation and the room screen use it.</summary>
public interface IWalletClient
{
    /// <summary>Money that can pay an entry, from the last wallet reply.</summary>
    double PlayableBalance { get; }

    double Bonus { get; }

    /// <summary>Asks for the balance; <paramref name="OnSuccess"/> runs once the figures are in (a failure keeps its own retry).</summary>
    void GetWalletBalance(Action? OnSuccess);
}

/// <summary>Where the lobby screens find the scene's wallet client.</summary>
public static class WalletClient
{
    /// <summary>Finds the wallet client of the loaded scene (the lobby's REST client); replaced by tests.</summary>
    public static Func<IWalletClient?> Find { get => S.Find; set => S.Find = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public Func<IWalletClient?> Find = () => ApiManager_ServerLudo.Instance is { } api && api ? new Lobby(api) : null;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    private sealed class Lobby(ApiManager_ServerLudo api) : IWalletClient
    {
        public double PlayableBalance => api.PlayableBalance;
        public double Bonus => api.Bonus;
        public void GetWalletBalance(Action? OnSuccess) => api.GetWalletBalance(OnSuccess);
    }
}
