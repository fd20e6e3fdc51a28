using System.Security.Cryptography;
using Engine;
using Zelvo;

namespace Zelvo.Pack;

/// <summary>
/// Makes the key pair of the developer tools and signs their scripts: each file gets a detached ECDSA P-256 SHA-256
/// signature (DER) in the file of its name followed by ".sig", as the tools verify with "cmd_public_key".
/// </summary>
internal static class ScriptSigner
{
    /// <summary>Writes a new private key (PKCS#8 PEM) and returns the public key's setting text.</summary>
    /// <exception cref="IOException">A file already exists at <paramref name="privateKeyPath"/>.</exception>
    public static string CreateKey(string privateKeyPath)
    {
        if (File.Exists(privateKeyPath))
            throw new IOException("a key file already exists: " + privateKeyPath);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        AtomicFile.Write(privateKeyPath, stream =>
        {
            using var writer = new StreamWriter(stream, leaveOpen: true);
            writer.Write(key.ExportPkcs8PrivateKeyPem());
        });
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(privateKeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }

    /// <summary>Signs each file's exact bytes into file + ".sig".</summary>
    public static void Sign(string privateKeyPath, IEnumerable<string> files)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(privateKeyPath));
        foreach (var file in files)
        {
            var signature = key.SignData(File.ReadAllBytes(file), HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
            AtomicFile.Write(file + ScriptSignature.Suffix, stream => stream.Write(signature));
        }
    }
}
