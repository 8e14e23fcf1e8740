using System.Text;
using Pelmora.Platform.Json;

/// <summary>
/// The stored text of the score queue (the JSON list every version reads), made from each event's own text,
/// kept while the event is unchanged: a change to one event of a long queue writes only that one again.
/// </summary>
internal sealed class StoredQueueText
{
    private readonly record struct Fields(int EventId, string? EventDateTime, int BoardId, int Score, bool IsOffline, EventStatusKnifeHit Status)
    {
        public static Fields Of(EventQueueKnifeHit e) => new(e.EventId, e.EventDateTime, e.BoardId, e.Score, e.isOffline, e.Status);
    }

    private Dictionary<EventQueueKnifeHit, (Fields fields, string text)> texts = new(ReferenceEqualityComparer.Instance);
    private readonly StringBuilder builder = new();

    public string Write(IReadOnlyList<EventQueueKnifeHit> queue)
    {
        builder.Clear().Append('[');
        for (var i = 0; i < queue.Count; i++)
        {
            var e = queue[i];
            if (i > 0) builder.Append(',');
            if (e is null) { builder.Append("null"); continue; }
            var fields = Fields.Of(e);
            if (!texts.TryGetValue(e, out var kept) || kept.fields != fields)
                texts[e] = kept = (fields, Json.WriteEveryMember(e));
            builder.Append(kept.text);
        }
        builder.Append(']');
        // Events that left the queue are forgotten once they outnumber it.
        if (texts.Count > 2 * queue.Count + 16)
        {
            var live = new Dictionary<EventQueueKnifeHit, (Fields, string)>(ReferenceEqualityComparer.Instance);
            foreach (var e in queue) if (e is not null && texts.TryGetValue(e, out var t)) live[e] = t;
            texts = live;
        }
        return builder.ToString();
    }
}
