/*
 * Pins the Socket.IO packet text in both directions, parsing and encoding. Each direction is
 * checked against literal strings rather than by a round trip, so a mistake shared by both still
 * fails.
 */
using Pelmora.Platform.Net;

namespace Pelmora.Platform.Tests.Net;

public sealed class SocketIOPacketTests
{
    /// <summary>
    /// In "2/chat,5[\"a\"]" the 2 is the type, "/chat" runs to the comma, 5 is the ack id and the
    /// rest stays raw JSON. Without a namespace the result is "/". In "51-[" the 1 is the
    /// attachment count, not an ack id, so null is expected.
    /// </summary>
    [Theory]
    [InlineData("0{\"sid\":\"x\"}", SocketIOPacketType.Connect, "/", null, "{\"sid\":\"x\"}")]
    [InlineData("1", SocketIOPacketType.Disconnect, "/", null, null)]
    [InlineData("2[\"a\",1]", SocketIOPacketType.Event, "/", null, "[\"a\",1]")]
    [InlineData("212[\"a\"]", SocketIOPacketType.Event, "/", 12L, "[\"a\"]")]
    [InlineData("2/chat,5[\"a\"]", SocketIOPacketType.Event, "/chat", 5L, "[\"a\"]")]
    [InlineData("3/chat,7[]", SocketIOPacketType.Ack, "/chat", 7L, "[]")]
    [InlineData("1/chat", SocketIOPacketType.Disconnect, "/chat", null, null)]
    [InlineData("4{\"message\":\"no\"}", SocketIOPacketType.ConnectError, "/", null, "{\"message\":\"no\"}")]
    [InlineData("51-[\"a\",{\"_placeholder\":true,\"num\":0}]", SocketIOPacketType.BinaryEvent, "/", null, "[\"a\",{\"_placeholder\":true,\"num\":0}]")]
    internal void Parses_each_packet_form(string text, SocketIOPacketType type, string ns, long? ackId, string? data)
    {
        var p = SocketIOPacket.Parse(text);
        Assert.NotNull(p);
        // Needs SocketIOPacket to compare by value.
        Assert.Equal(new SocketIOPacket(type, ns, ackId, data), p);
    }

    /// <summary>
    /// The long digit run exceeds long.MaxValue and must give null, not an OverflowException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("9[]")]
    [InlineData("x")]
    [InlineData("5[\"no dash\"]")]
    [InlineData("299999999999999999999[\"a\"]")]
    public void Rejects_what_is_not_a_packet(string text) => Assert.Null(SocketIOPacket.Parse(text));

    [Fact]
    public void Encodes_events_and_acks_with_escaped_names_and_raw_arguments()
    {
        Assert.Equal("23[\"a\\\"b\",{\"x\":1},\"t\",null]",
            SocketIOPacket.Encode(SocketIOPacketType.Event, 3, "a\"b", [SocketIOPacket.ToJson(new { x = 1 }), SocketIOPacket.ToJson("t"), SocketIOPacket.ToJson(null)]));
        // An ack has no name, so its array holds only arguments; RawJson goes in unquoted.
        Assert.Equal("37[[1,2]]", SocketIOPacket.Encode(SocketIOPacketType.Ack, 7, null, [SocketIOPacket.ToJson(new RawJson("[1,2]"))]));
        Assert.Equal("2[\"e\"]", SocketIOPacket.Encode(SocketIOPacketType.Event, null, "e", []));
    }
}
