using Pelmora.Client.Realtime;

namespace ServerLudo;

/// <summary>Data of the "serverTime" acknowledgement; only logged.</summary>
public class ServerTimer
{
    public long serverTime;

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>Payload of the "pingPong" push; only logged.</summary>
public class PingResponse
{
    public long ts;
}

/// <summary>Data of the "sendEmoji" push and acknowledgement: the emoji's number and the sender.</summary>
public class ChatResponse
{
    public int messageId;
    public string? userId;
}
