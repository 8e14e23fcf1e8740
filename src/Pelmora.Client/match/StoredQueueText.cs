using System.Text;
using Pelmora.Platform.Json;

/// <summary>
/// The stored text of the score queue (the JSON list every version reads), made from each event's own text,
/// kept while the event is unchanged: a new event at the end of a long queue adds its own text to the last
/// one, and any other change joins the kept texts again rather than serialising every event anew.
/// </summary>
internal sealed class StoredQueueText
{
    private readonly record struct Fields(int EventId, string? EventDateTime, int BoardId, int Score, bool IsOffline, EventStatusKnifeHit Status)
    {
        public static Fields Of(EventQueueKnifeHit e) => new(e.EventId, e.EventDateTime, e.BoardId, e.Score, e.isOffline, e.Status);
    }

    private readonly record struct Entry(EventQueueKnifeHit? Event, Fields Fields, string Text);

    // How far ahead an event is looked for among the kept ones: acknowledged events leave the queue near its head.
    private const int LookAhead = 8;

    private List<Entry> entries = [];
    private List<Entry> next = [];
    private readonly StringBuilder builder = new();
    private string text = "[]";

    /// <summary>
    /// The text after one event was added at the end and nothing else changed since the last text (the bridge
    /// changes events already queued only through <see cref="Write"/>): the last text and the new event's, copied once.
    /// </summary>
    public string Appended(IReadOnlyList<EventQueueKnifeHit> queue)
    {
        var n = entries.Count;
        if (queue.Count != n + 1 || queue[^1] is not { } added || (n > 0 && !ReferenceEquals(queue[^2], entries[^1].Event))) return Write(queue);
        var own = Json.WriteEveryMember(added);
        entries.Add(new Entry(added, Fields.Of(added), own));
        return text = string.Concat(text.AsSpan(0, text.Length - 1), n > 0 ? "," : "", own, "]");
    }

    public string Write(IReadOnlyList<EventQueueKnifeHit> queue)
    {
        next.Clear();
        var kept = 0;      // events at the same place with the same fields
        var moved = false; // an event kept at another place, or one left out or changed before the end
        var j = 0;
        for (var i = 0; i < queue.Count; i++)
        {
            var e = queue[i];
            if (e is null)
            {
                next.Add(new Entry(null, default, "null"));
                moved = true;
                continue;
            }
            var fields = Fields.Of(e);
            var k = j;
            while (k < entries.Count && k < j + LookAhead && !ReferenceEquals(entries[k].Event, e)) k++;
            var found = k < entries.Count && ReferenceEquals(entries[k].Event, e);
            if (found) j = k + 1;
            if (found && entries[k].Fields == fields)
            {
                next.Add(entries[k]);
                if (k == i && !moved) kept++;
                else moved = true;
                continue;
            }
            if (found || i < entries.Count) moved = true;
            next.Add(new Entry(e, fields, Json.WriteEveryMember(e)));
        }

        if (!moved && kept == entries.Count && next.Count == entries.Count)
        {
            // Nothing changed.
        }
        else if (!moved && kept == entries.Count && next.Count == kept + 1)
        {
            // One new event at the end: the last text and its own, copied once.
            text = string.Concat(text.AsSpan(0, text.Length - 1), kept > 0 ? "," : "", next[kept].Text, "]");
        }
        else if (!moved && kept == entries.Count)
        {
            // Only new events at the end.
            builder.Clear().Append(text, 0, text.Length - 1);
            for (var i = kept; i < next.Count; i++) builder.Append(i > 0 ? "," : "").Append(next[i].Text);
            text = builder.Append(']').ToString();
        }
        else
        {
            builder.Clear().Append('[');
            for (var i = 0; i < next.Count; i++) builder.Append(i > 0 ? "," : "").Append(next[i].Text);
            text = builder.Append(']').ToString();
        }
        (entries, next) = (next, entries);
        next.Clear();
        return text;
    }
}
