using System.Text.Json.Serialization;
using Pelmora.Client.Realtime;

/// <summary>
/// Envelope of the prize-breakup replies and of the real-money profile reply. Callers read only
/// <see cref="res"/>, <see cref="data"/> and <see cref="breakup"/>; the other members are carried.
/// </summary>
public class GetContestResponse<T>
{
    public string? aavmn;
    public string? aavmx;
    public string? aauu;
    public string? iavmn;
    public string? iauu;
    public int rs;

    /// <summary>Payload of the profile reply.</summary>
    [JsonConverter(typeof(PayloadConverterFactory))]
    public T? res;

    /// <summary>Payload of the prize-breakup reply.</summary>
    [JsonConverter(typeof(PayloadConverterFactory))]
    public T? data;

    public int rc;
    public string? sts;
    public string? sc;
    public string? pbd;
    public string? rfc;
    public string? msgkey;
    public string? responseExec;

    /// <summary>A top-level copy of the prize rows, set beside <see cref="data"/> by the private-room screen.</summary>
    public List<Breakup>? breakup;

    public int statusCode;
}

/// <summary>The same envelope without <c>data</c> and <c>statusCode</c>, with a typed <c>rc</c>; no reply is read into it.</summary>
public class GetContestResponse<T, T1>
{
    public string? aavmn;
    public string? aavmx;
    public string? aauu;
    public string? iavmn;
    public string? iauu;
    public int rs;

    [JsonConverter(typeof(PayloadConverterFactory))]
    public T? res;

    [JsonConverter(typeof(PayloadConverterFactory))]
    public T1? rc;

    public string? sts;
    public string? sc;
    public string? pbd;
    public string? rfc;
    public string? msgkey;
    public string? responseExec;
    public List<Breakup>? breakup;
}
