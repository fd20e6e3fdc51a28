namespace Engine.Net;

/// <summary>One packet resolved by the receive filter of a connection.</summary>
public sealed class PacketEventArgs<TPacket>(TcpConnection connection, TPacket packet) : TcpConnectionEventArgs(connection)
    where TPacket : IPacket
{
    public TPacket Packet { get; } = packet;
}
