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
/// the same bytes.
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
    private int mSessionReceived;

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
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mSession.Dispose();
        mSocket.Dispose();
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
                var offset = 0;
                while (buffered - offset >= HeaderSize)
                {
                    var header = mReceiveBuffer.AsSpan(offset);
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
                Buffer.BlockCopy(mReceiveBuffer, offset, mReceiveBuffer, 0, buffered);
            }
        }

        return checksum;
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
