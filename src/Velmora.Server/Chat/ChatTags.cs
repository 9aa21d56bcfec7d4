using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Velmora.Server.Chat;

/// <summary>
/// Public names for accounts: a key made from the account id with the storage's secret (so the id cannot be
/// guessed back from it, not even an e-mail address), and the four-digit tag shown after a name, taken from the key.
/// </summary>
public sealed class ChatTags(byte[] secret)
{
    public string KeyOf(string account) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(account)))[..16];

    public static string TagOf(string key) =>
        key.Length < 8 ? "0000" : (uint.Parse(key.AsSpan(0, 8), NumberStyles.HexNumber, CultureInfo.InvariantCulture) % 10000).ToString("D4", CultureInfo.InvariantCulture);
}
