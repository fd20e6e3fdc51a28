namespace Engine.Host;

/// <summary>A failure on the host side of the Java bridge: an unknown class, method or field, or a host error.</summary>
public sealed class JavaException(string message, Exception? inner = null) : Exception(message, inner);
