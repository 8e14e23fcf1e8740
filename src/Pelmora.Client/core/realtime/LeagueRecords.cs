using Pelmora.Client.Realtime;

/// <summary>One prize row of a league: ranks <see cref="StartRank"/> to <see cref="EndRank"/> each win <see cref="Prize"/>.</summary>
public class Tournament_v2Breakup
{
    public int StartRank;
    public int EndRank;
    public int Prize;
    public int TotalPrize;

    public override string ToString() => EnvelopeText.Of(this);
}
