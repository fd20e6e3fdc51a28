using System.Security.Cryptography;

namespace Zelvo;

/// <summary>
/// Checks the detached signature of a downloaded developer script: ECDSA over P-256 with SHA-256 of the exact bytes,
/// DER-encoded, in the file of the script's address followed by ".sig". The public key is the setting
/// "cmd_public_key" of "app.config" (base64 of the key's SubjectPublicKeyInfo, or its PEM text); without a key
/// nothing verifies.
/// </summary>
public sealed class ScriptSignature
{
    public const string Suffix = ".sig";

    private readonly byte[]? publicKey;

    private ScriptSignature(byte[]? publicKey) => this.publicKey = publicKey;

    /// <summary>The key of the configuration's "cmd_public_key".</summary>
    public static ScriptSignature FromConfiguration() => FromSetting(AppConfigManager.Get<AppConfig>().cmd_public_key);

    /// <exception cref="FormatException">The setting is neither base64 nor PEM of a P-256 public key.</exception>
    public static ScriptSignature FromSetting(string? publicKey)
    {
        if (string.IsNullOrWhiteSpace(publicKey))
            return new ScriptSignature(null);
        using var key = ECDsa.Create();
        try
        {
            if (publicKey.Contains("-----BEGIN", StringComparison.Ordinal))
                key.ImportFromPem(publicKey);
            else
                key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey.Trim()), out _);
        }
        catch (CryptographicException e)
        {
            throw new FormatException("cmd_public_key is not a P-256 public key: " + e.Message, e);
        }

        if (key.KeySize != 256)
            throw new FormatException("cmd_public_key is not a P-256 public key");
        return new ScriptSignature(key.ExportSubjectPublicKeyInfo());
    }

    public bool HasKey => publicKey is not null;

    public bool Verify(byte[] content, byte[] signature)
    {
        if (publicKey is null)
            return false;
        using var key = ECDsa.Create();
        key.ImportSubjectPublicKeyInfo(publicKey, out _);
        try
        {
            return key.VerifyData(content, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }
}
