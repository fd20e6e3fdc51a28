/*
 * Checks that ScriptSignature accepts a DER-encoded ECDSA signature with SHA-256 on P-256, given a
 * public key as PEM or Base64. Keys are generated within each test, so none is stored.
 */
using System.Security.Cryptography;

namespace Zelvo.Tests.Lua;

public sealed class ScriptSignatureTests
{
    private static readonly byte[] Script = "return 1"u8.ToArray();

    [Theory]
    [InlineData("base64")]
    [InlineData("pem")]
    public void Verifies_a_signature_over_the_exact_bytes_with_the_configured_key(string form)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var setting = form == "pem" ? key.ExportSubjectPublicKeyInfoPem() : Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
        var signature = key.SignData(Script, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);

        var verifier = ScriptSignature.FromSetting(setting);

        Assert.True(verifier.Verify(Script, signature));
        Assert.False(verifier.Verify("return 2"u8.ToArray(), signature));
        // A signature cut by one byte, or an empty one, must give false and not an exception.
        Assert.False(verifier.Verify(Script, signature[..^1]));
        Assert.False(verifier.Verify(Script, []));
    }

    [Fact]
    public void Without_a_key_nothing_verifies()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var signature = key.SignData(Script, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);

        // A null setting still yields a verifier, one that refuses even a well-made signature.
        Assert.False(ScriptSignature.FromSetting(null).Verify(Script, signature));
        Assert.False(ScriptSignature.FromSetting(" ").HasKey);
    }

    /// <summary>
    /// "AAAA" is well-formed Base64 but no key, and "p384" becomes a real key on the wrong curve.
    /// Unlike a blank setting, these throw while the setting is read.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("AAAA")]
    [InlineData("p384")]
    public void Refuses_a_setting_that_is_not_a_p256_public_key(string setting)
    {
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        var text = setting == "p384" ? Convert.ToBase64String(other.ExportSubjectPublicKeyInfo()) : setting;

        Assert.Throws<FormatException>(() => ScriptSignature.FromSetting(text));
    }
}
