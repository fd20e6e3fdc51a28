namespace Engine.Net;

/// <summary>Marks a record that a receive filter resolves from the byte stream of a TCP connection.</summary>
public interface IPacket;
