/*
 * Measures the round trip of small packets through an echo server in three ways: a bare socket on
 * one thread, a bare socket with a receiving thread, and ClientSession. Each benchmark sends a
 * batch, waits until that whole batch has come back, and only then sends the next, so nothing is
 * in flight when it returns. Setup connects all three clients once and they stay open across
 * iterations. Work that the session queues in mainThread runs on the benchmark thread, inside
 * DrainUntil.
 */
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
    /// <summary>
    /// Must divide Packets. It also bounds the bytes in flight: BareSocket reads nothing while it
    /// sends, so a batch too large for the socket buffers would block the echo server's Send and
    /// then its own.
    /// </summary>
    private const int Batch = 1_000;
    private const int HeaderSize = 8;

    private readonly ConcurrentQueue<Action> mainThread = new();
    private readonly byte[] packet = PackageInfo.Pack(7, 9, new byte[16]);
    private readonly byte[] receiveBuffer = new byte[64 * 1024];
    private EchoServer mServer = null!;
    private ClientSession session = null!;
    private Socket socket = null!;
    private Socket threadSocket = null!;
    private int sessionReceived;
    private int threadReceived;

    [GlobalSetup]
    public void Setup()
    {
        mServer = new EchoServer();
        session = new ClientSession(mainThread.Enqueue);
        session.NewPackageReceived += _ => sessionReceived++;
        session.BeginConnect("127.0.0.1", mServer.EndPoint.Port);
        // The connection completes in the background, so the queue is pumped here until the
        // session reports it.
        DrainUntil(() => session.IsConnected);
        socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        socket.Connect(mServer.EndPoint);
        threadSocket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        threadSocket.Connect(mServer.EndPoint);
        // Starts after Connect, because the thread calls Receive straight away.
        new Thread(CountThreadReceived) { IsBackground = true, Name = "bare receive" }.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session.Dispose();
        socket.Dispose();
        threadSocket.Dispose();
        mServer.Dispose();
    }

    /// <summary>
    /// OperationsPerInvoke makes the reported time that of one packet, not of the million.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Packets)]
    public long BareSocket()
    {
        long checksum = 0;
        var buffered = 0;
        for (var sent = 0; sent < Packets; sent += Batch)
        {
            for (var i = 0; i < Batch; i++)
            {
                socket.Send(packet);
            }

            for (var parsed = 0; parsed < Batch;)
            {
                // Appends after the partial packet that Parse left at the front, since TCP may
                // split a packet between two reads.
                buffered += socket.Receive(receiveBuffer, buffered, receiveBuffer.Length - buffered, SocketFlags.None);
                parsed += Parse(receiveBuffer, ref buffered, ref checksum);
            }
        }

        return checksum;
    }

    [Benchmark(OperationsPerInvoke = Packets)]
    public int BareSocketReceivingOnItsOwnThread()
    {
        // The receiving thread's counter is never reset, so the targets are relative to its value
        // here: from 1,000,000, the first batch waits for 1,001,000.
        var start = Volatile.Read(ref threadReceived);
        for (var sent = Batch; sent <= Packets; sent += Batch)
        {
            for (var i = 0; i < Batch; i++)
            {
                threadSocket.Send(packet);
            }

            var expected = start + sent;
            var spin = new SpinWait();
            while (Volatile.Read(ref threadReceived) < expected)
            {
                // A threshold of -1 keeps SpinWait from calling Sleep(1), whose pause of a
                // millisecond or more would swamp the batch time.
                spin.SpinOnce(sleep1Threshold: -1);
            }
        }

        return threadReceived;
    }

    [Benchmark(OperationsPerInvoke = Packets)]
    public int Session()
    {
        sessionReceived = 0;
        for (var sent = Batch; sent <= Packets; sent += Batch)
        {
            for (var i = 0; i < Batch; i++)
            {
                session.Send(packet);
            }

            var expected = sent;
            // Waits for an exact count, which works because the counter was zeroed with no packets
            // in flight.
            DrainUntil(() => sessionReceived == expected);
        }

        return sessionReceived;
    }

    /// <summary>Counts the whole packets at the start of the buffer and moves the rest to its front.</summary>
    private static int Parse(byte[] buffer, ref int buffered, ref long checksum)
    {
        // With 60 bytes buffered and packets of 24, two are counted, offset reaches 48, and the
        // last 12 bytes move to the front. The length at byte 4 covers the header too, so it alone
        // advances offset. The checksum makes the loop read the other header fields.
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
            while ((received = threadSocket.Receive(buffer, buffered, buffer.Length - buffered, SocketFlags.None)) > 0)
            {
                buffered += received;
                // Interlocked.Add pairs with the Volatile.Read in the benchmark's wait loop, which
                // runs on another thread.
                Interlocked.Add(ref threadReceived, Parse(buffer, ref buffered, ref checksum));
            }
        }
        catch (Exception exception) when (exception is SocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Tests the condition before each action, so actions left over once it holds stay queued for
    /// the next call.
    /// </summary>
    private void DrainUntil(Func<bool> done)
    {
        var spin = new SpinWait();
        while (!done())
        {
            if (mainThread.TryDequeue(out var action))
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
