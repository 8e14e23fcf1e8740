using Pelmora.Client.Realtime;

namespace ServerLudo;

/// <summary>One wheel offer, also carried by each player of a finished match.</summary>
public class SpinWheelData
{
    public int spinWheelType { get; set; }

    /// <summary>The wheel's sectors, in wheel order.</summary>
    public List<SpinWheelValue>? spinWheelValues { get; set; }

    /// <summary>Id of the sector the wheel must stop on.</summary>
    public int resultCoinId { get; set; }

    /// <summary>Identifier of this offer, sent back with the claim.</summary>
    public string? spinWheelId { get; set; }

    public int remainingCount { get; set; }

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>One sector of a wheel.</summary>
public class SpinWheelValue
{
    public int Id { get; set; }

    public int Coins { get; set; }

    /// <summary>Address or name of the sector's picture.</summary>
    public string? Icon { get; set; }
}
