namespace ServerLudo;

/// <summary>One live count of a counter push: the league or contest and its joined entries.</summary>
public class CounterData
{
    public string contestId = "";
    public int playerJoined;
}
