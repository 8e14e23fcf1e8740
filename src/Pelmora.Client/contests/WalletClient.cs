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
    /// <summary>Finds the wallet client of the loaded scene; replaced by tests.</summary>
    public static Func<IWalletClient?> Find = () => null;
}
