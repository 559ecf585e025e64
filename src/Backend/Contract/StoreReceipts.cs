using System.Security.Cryptography;
using System.Text;

namespace Durak.Backend;

/// <summary>
/// Receipts of the in-app store: the store signs (product, purchase id, account) and the backend credits a
/// purchase only when the signature checks out with the store's public key. The desktop game ships its own
/// stand-in store, whose key pair is below; a backend is given the public half in its settings.
/// </summary>
public static class StoreReceipts
{
    /// <summary>The stand-in store's public key (SubjectPublicKeyInfo, base64), the default a backend checks with.</summary>
    public const string STAND_IN_PUBLIC_KEY =
        "MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAEz9k0DV0C8csXsnBgXkhL9BbkzbubrATmlnOvWG+z80H47K4mVlT/DFKF6PMlMD9X/jOJ9lxsg2d+9ZYhrV+Mzw==";

    // Only the stand-in signs with it; no backend reads it.
    private const string STAND_IN_PRIVATE_KEY =
        "MIGHAgEAMBMGByqGSM49AgEGCCqGSM49AwEHBG0wawIBAQQgIwNVWECkRPh4mZkjabmG9uNOFIax1QCoBHx8xsZpDIqhRANCAATP2TQNXQLxyxeycGBeSEv0FuTNu5usBOaWc69Yb7PzQfjsriZWVP8MUoXo8yUwP1f+M4n2XGyDZ371liGtX4zP";

    /// <summary>The stand-in store's signature of a purchase, base64.</summary>
    public static string SignAsStandIn(string product, string purchase, string account)
    {
        using var key = ECDsa.Create();
        key.ImportPkcs8PrivateKey(Convert.FromBase64String(STAND_IN_PRIVATE_KEY), out _);
        return Convert.ToBase64String(key.SignData(Payload(product, purchase, account), HashAlgorithmName.SHA256));
    }

    /// <summary>Whether <paramref name="receipt"/> is the store's signature of this purchase for this account.</summary>
    public static bool Verify(string publicKey, string product, string purchase, string account, string receipt)
    {
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
            return key.VerifyData(Payload(product, purchase, account), Convert.FromBase64String(receipt), HashAlgorithmName.SHA256);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return false;
        }
    }

    /// <summary>Whether <paramref name="publicKey"/> can be read as a public key; a backend checks its setting at start.</summary>
    public static bool IsPublicKey(string publicKey)
    {
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return false;
        }
    }

    // Each field is length-prefixed, so no two purchases sign the same bytes.
    private static byte[] Payload(string product, string purchase, string account)
    {
        var text = new StringBuilder("durak-receipt-v1");
        foreach (var field in new[] { product, purchase, account })
            text.Append('\n').Append(field.Length).Append(':').Append(field);
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
