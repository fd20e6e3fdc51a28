namespace Zelvo;

/// <summary>A downloaded developer script whose detached signature is missing or does not verify.</summary>
public sealed class SignatureException(string message) : Exception(message);
