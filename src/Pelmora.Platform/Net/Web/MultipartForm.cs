/*
 * Collects form parts in memory and turns them into HTTP content when a request is built. The add
 * methods append to one list and return the same form for chaining; ToContent reads that list
 * without changing it. WebRequest calls it for each message that carries the form, so a redirect
 * that keeps the body gets fresh content.
 */
using System.Net.Http.Headers;

namespace Pelmora.Platform.Net;

/// <summary>A multipart/form-data body: text fields and file parts, sent in the order they were added.</summary>
public sealed class MultipartForm
{
    private abstract record Part(string Name);
    private sealed record Field(string Name, string Value) : Part(Name);
    private sealed record FilePart(string Name, byte[] Data, string FileName, string MimeType) : Part(Name);

    private readonly List<Part> parts = [];

    public int Count => parts.Count;

    public MultipartForm AddField(string name, string value)
    {
        parts.Add(new Field(name, value ?? ""));
        return this;
    }

    public MultipartForm AddFile(string name, byte[] data, string fileName, string mimeType = "application/octet-stream")
    {
        ArgumentNullException.ThrowIfNull(data);
        // Holds the caller's array itself, so later changes to it can reach the body.
        parts.Add(new FilePart(name, data, fileName, mimeType));
        return this;
    }

    /// <summary>
    /// Backslashes go first, or those added before quotes would be doubled: a"b becomes "a\"b".
    /// </summary>
    private static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    internal HttpContent ToContent()
    {
        var content = new MultipartFormDataContent();
        foreach (var part in parts)
        {
            switch (part)
            {
                case Field f:
                    var field = new StringContent(f.Value);
                    // Drops the text/plain type that StringContent sets, leaving the part only its
                    // disposition header.
                    field.Headers.ContentType = null;
                    field.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data") { Name = Quote(f.Name) };
                    content.Add(field);
                    break;
                case FilePart file:
                    var bytes = new ByteArrayContent(file.Data);
                    // A null, empty or malformed type falls back to octet-stream instead of
                    // throwing.
                    bytes.Headers.ContentType = MediaTypeHeaderValue.TryParse(file.MimeType, out var type)
                        ? type
                        : new MediaTypeHeaderValue("application/octet-stream");
                    // Quoted name and file name, without the RFC 5987 "filename*" that some servers misread.
                    bytes.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data") { Name = Quote(file.Name), FileName = Quote(file.FileName) };
                    content.Add(bytes);
                    break;
            }
        }
        return content;
    }
}
