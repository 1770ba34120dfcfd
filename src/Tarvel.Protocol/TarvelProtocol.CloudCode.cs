using System.Security.Cryptography;

namespace Tarvel;

public abstract partial class TarvelProtocol
{
    /// <summary>Length of a recovery or registration code: 32 random bytes in the Base64 URL alphabet, unpadded.</summary>
    public const int CloudCodeLength = 43;

    /// <summary>A new code from the cryptographic random source; it is a secret (a recovery code or a registration key).</summary>
    public static string CreateCloudCode()
    {
        Span<byte> bytes = stackalloc byte[32];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>True exactly for 43 characters of the Base64 URL alphabet.</summary>
    public static bool IsCloudCode(string? code)
    {
        if (code is not { Length: CloudCodeLength })
            return false;
        foreach (char c in code)
            if (!(c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_'))
                return false;
        return true;
    }
}
