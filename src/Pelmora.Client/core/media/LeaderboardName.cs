/// <summary>How a leaderboard row shows a player's name (the leagues' and the quiz's boards).</summary>
public static class LeaderboardName
{
    public const int Length = 12;

    /// <summary>A name longer than <see cref="Length"/> characters shows its first ones and "...".</summary>
    public static string Shown(string name) => NameLabel.Cut(name, Length);
}
