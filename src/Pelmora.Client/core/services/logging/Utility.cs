using System.ComponentModel;
using System.Data;
using System.Globalization;
using System.Text;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Timing;

/// <summary>
/// The client's logging calls. Every text line goes to the run log; the console gets it only while
/// <see cref="StaticUrlScript.isLoggerEnabled"/> is set. Lines are passed through
/// <see cref="LogRedaction.Redact"/> first, so a logged request or reply body never carries its
/// one-time code, token or user code.
/// </summary>
public static class Utility
{
    public static void myLog(string? message)
    {
        message = LogRedaction.Redact(message);
        LogCreator.Instance.AddRedacted(message, LogLevel.Info);
        if (StaticUrlScript.isLoggerEnabled)
            EngineLog.Info(WallClock.LocalNow.ToString("T", CultureInfo.CurrentCulture) + "  " + message);
    }

    /// <summary>Console only: numbers are not kept in the run log.</summary>
    public static void myLog(int number)
    {
        if (StaticUrlScript.isLoggerEnabled) EngineLog.Info(number.ToString(CultureInfo.CurrentCulture));
    }

    public static void myLogWarning(string? message)
    {
        message = LogRedaction.Redact(message);
        LogCreator.Instance.AddRedacted(message, LogLevel.Warning);
        if (StaticUrlScript.isLoggerEnabled) EngineLog.Warning(message ?? "");
    }

    public static void myLogError(string? message)
    {
        message = LogRedaction.Redact(message);
        LogCreator.Instance.AddRedacted(message, LogLevel.Error);
        if (StaticUrlScript.isLoggerEnabled) EngineLog.Error(message ?? "");
    }

    /// <summary>A table with one column per public property of <typeparamref name="T"/> and one row per item.</summary>
    public static DataTable ToDataTable<T>(IList<T> data)
    {
        var properties = TypeDescriptor.GetProperties(typeof(T));
        var table = new DataTable();
        foreach (PropertyDescriptor p in properties)
            table.Columns.Add(p.Name, Nullable.GetUnderlyingType(p.PropertyType) ?? p.PropertyType);
        foreach (var item in data)
        {
            var row = table.NewRow();
            foreach (PropertyDescriptor p in properties) row[p.Name] = p.GetValue(item) ?? DBNull.Value;
            table.Rows.Add(row);
        }
        return table;
    }

    /// <summary>One line per row, each value followed by a comma.</summary>
    public static string DumpDataTable(DataTable? table)
    {
        if (table is null || table.Rows.Count == 0) return "";
        var text = new StringBuilder();
        foreach (DataRow row in table.Rows)
        {
            foreach (var value in row.ItemArray) text.Append(Convert.ToString(value, CultureInfo.CurrentCulture)).Append(',');
            text.AppendLine();
        }
        return text.ToString();
    }

    /// <summary>
    /// Reversible scrambling (each character XOR the key; applying it twice restores the text).
    /// It is not encryption and must never be used to protect a secret.
    /// </summary>
    public static string EncryptDecrypt(string text, int key)
    {
        var output = new StringBuilder(text.Length);
        foreach (var c in text) output.Append((char)(c ^ key));
        return output.ToString();
    }

    /// <summary>Lowercase hex SHA-256 of the text with the configured salt appended; blank text gives "".</summary>
    public static string ComputeSha256Hash(string? rawData)
    {
        if (string.IsNullOrWhiteSpace(rawData)) return "";
        var salt = AppSettings.Current.Get("Client:HashSalt", "");
        return DataEncryptDecypt.HashEncrypt(rawData + salt);
    }
}
