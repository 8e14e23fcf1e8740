using Pelmora.Client.Realtime;

namespace ServerLudo
{
    /// <summary>Payload of a league prize reply: the league as the server has it now and its prize rows.</summary>
    public class Tournament_v2Data
    {
        public MatchTournament? contest { get; set; }
        public List<Tournament_v2Breakup>? breakup { get; set; }

        public override string ToString() => EnvelopeText.Of(this);
    }
}

public enum TournamentStatusEnum { Waiting = 0, Live = 1, Closed = 2 }

public enum RuleElementStatus { Closed = 0, Open = 1 }

public enum GameRulesState { Shrinked = 0, Expanded = 1 }
