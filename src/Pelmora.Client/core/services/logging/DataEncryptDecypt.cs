using System.Security.Cryptography;
using System.Text;

public static class DataEncryptDecypt
{
    /// <summary>Lowercase hex SHA-256 of the text's UTF-8 bytes, without salt.</summary>
    public static string HashEncrypt(string text) => GetHexStringFromHash(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public static string GetHexStringFromHash(byte[] hash) => Convert.ToHexStringLower(hash);
}
