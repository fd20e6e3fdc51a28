using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Nolvi.Net;

namespace Zelvo.Bench.Net;

/// <summary>
/// One million small packets sent to an echo server over loopback and received back, in batches:
/// through the client session and its receive filter, against a bare socket that sends and parses
/// the same bytes. A second bare socket receives on its own thread while the batch is sent, as the
/// session's client does, to tell the cost of that I/O model from the cost of the session and filter.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class SessionRoundTripBench
{
    private const int Packets = 1_000_000;
    private const int Batch = 1_000;
    private const int HeaderSize = 8;

    private readonly ConcurrentQueue<Action> mMainThread = new();
    private readonly byte[] mPacket = PackageInfo.Pack(7, 9, new byte[16]);
    private readonly byte[] mReceiveBuffer = new byte[64 * 1024];
    private EchoServer mServer = null!;
    private ClientSession mSession = null!;
    private Socket mSocket = null!;
    private Socket mThreadSocket = null!;
    private int mSessionReceived;
    private int mThreadReceived;

    [GlobalSetup]
    public void Setup()
    {
        mServer = new EchoServer();
        mSession = new ClientSession(mMainThread.Enqueue);
        mSession.NewPackageReceived += _ => mSessionReceived++;
        mSession.BeginConnect("127.0.0.1", mServer.EndPoint.Port);
        DrainUntil(() => mSession.IsConnected);
        mSocket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        mSocket.Connect(mServer.EndPoint);
        mThreadSocket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        mThreadSocket.Connect(mServer.EndPoint);
        new Thread(CountThreadReceived) { IsBackground = true, Name = "bare receive" }.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mSession.Dispose();
        mSocket.Dispose();
        mThreadSocket.Dispose();
        mServer.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Packets)]
    public long BareSocket()
    {
        long checksum = 0;
        var buffered = 0;
        for (var sent = 0; sent < Packets; sent += Batch)
        {
            for (var i = 0; i < Batch; i++)
            {
                mSocket.Send(mPacket);
            }

            for (var parsed = 0; parsed < Batch;)
            {
                buffered += mSocket.Receive(mReceiveBuffer, buffered, mReceiveBuffer.Length - buffered, SocketFlags.None);
                parsed += Parse(mReceiveBuffer, ref buffered, ref checksum);
            }
        }

        return checksum;
    }

    [Benchmark(OperationsPerInvoke = Packets)]
    public int BareSocketReceivingOnItsOwnThread()
    {
        var start = Volatile.Read(ref mThreadReceived);
        for (var sent = Batch; sent <= Packets; sent += Batch)
        {
            for (var i = 0; i < Batch; i++)
            {
                mThreadSocket.Send(mPacket);
            }

            var expected = start + sent;
            var spin = new SpinWait();
            while (Volatile.Read(ref mThreadReceived) < expected)
            {
                spin.SpinOnce(sleep1Threshold: -1);
            }
        }

        return mThreadReceived;
    }

    [Benchmark(OperationsPerInvoke = Packets)]
    public int Session()
    {
        mSessionReceived = 0;
        for (var sent = Batch; sent <= Packets; sent += Batch)
        {
            for (var i = 0; i < Batch; i++)
            {
                mSession.Send(mPacket);
            }

            var expected = sent;
            DrainUntil(() => mSessionReceived == expected);
        }

        return mSessionReceived;
    }

    /// <summary>Counts the whole packets at the start of the buffer and moves the rest to its front.</summary>
    private static int Parse(byte[] buffer, ref int buffered, ref long checksum)
    {
        var parsed = 0;
        var offset = 0;
        while (buffered - offset >= HeaderSize)
        {
            var header = buffer.AsSpan(offset);
            var total = (int)BinaryPrimitives.ReadUInt32BigEndian(header[4..]);
            if (buffered - offset < total)
            {
                break;
            }

            checksum += BinaryPrimitives.ReadUInt16BigEndian(header) + BinaryPrimitives.ReadUInt16BigEndian(header[2..]);
            offset += total;
            parsed++;
        }

        buffered -= offset;
        Buffer.BlockCopy(buffer, offset, buffer, 0, buffered);
        return parsed;
    }

    private void CountThreadReceived()
    {
        var buffer = new byte[64 * 1024];
        var buffered = 0;
        long checksum = 0;
        try
        {
            int received;
            while ((received = mThreadSocket.Receive(buffer, buffered, buffer.Length - buffered, SocketFlags.None)) > 0)
            {
                buffered += received;
                Interlocked.Add(ref mThreadReceived, Parse(buffer, ref buffered, ref checksum));
            }
        }
        catch (Exception exception) when (exception is SocketException or ObjectDisposedException)
        {
        }
    }

    private void DrainUntil(Func<bool> done)
    {
        var spin = new SpinWait();
        while (!done())
        {
            if (mMainThread.TryDequeue(out var action))
            {
                action();
            }
            else
            {
                spin.SpinOnce(sleep1Threshold: -1);
            }
        }
    }
}
