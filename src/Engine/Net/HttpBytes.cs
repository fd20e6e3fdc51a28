namespace Engine.Net;

/// <summary>A whole answer body with the answer's status (below 400).</summary>
public sealed record HttpBytes(int StatusCode, byte[] Bytes);
