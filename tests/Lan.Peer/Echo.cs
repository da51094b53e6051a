/*
 * Forms the two ends of a UDP measurement: Serve sends each datagram back to its sender, and Probe
 * matches the replies to its own sends by the number they carry. Both run on a single thread until
 * a time limit, not until the work is done, and give their results as lines on standard output
 * that the harness tests wait for.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Lan.Peer;

/// <summary>Plain datagram probes that measure what the links do: round trip and share of probes lost.</summary>
internal static class Echo
{
    public static int Serve(int port, double seconds)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Any, port));
        // Makes a quiet receive throw after 200 ms, so the loop gets back to its clock; without
        // it, Serve could block past its time limit.
        socket.ReceiveTimeout = 200;
        var clock = Stopwatch.StartNew();
        var buffer = new byte[64];
        Console.Out.WriteLine("echoing");
        Console.Out.Flush();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            try { int n = socket.ReceiveFrom(buffer, ref from); socket.SendTo(buffer.AsSpan(0, n), from); }
            catch (SocketException) { }
        }
        return 0;
    }

    /// <summary>Sends <paramref name="count"/> numbered probes 20 ms apart and prints "echo SENT RETURNED MEDIAN_MS".</summary>
    public static int Probe(string host, int port, int count)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false, EnableBroadcast = true };
        socket.Bind(new IPEndPoint(IPAddress.Any, 0));
        var target = new IPEndPoint(IPAddress.Parse(host), port);
        var clock = Stopwatch.StartNew();
        var sentAt = new double[count];
        var rtts = new List<double>();
        var seen = new bool[count];
        var buffer = new byte[64];
        int next = 0;
        double lastSend = double.MinValue;
        // Allows 20 ms per probe and 2 s for late replies: 100 probes take 4 s, even if all return
        // sooner.
        while (clock.Elapsed.TotalSeconds < count * 0.02 + 2)
        {
            double now = clock.Elapsed.TotalMilliseconds;
            if (next < count && now - lastSend >= 20)
            {
                sentAt[next] = now;
                // A refused send (the test LAN's guard refuses outside addresses) is a probe that never returns.
                try { socket.SendTo(BitConverter.GetBytes(next), target); }
                catch (SocketException e) { Console.Error.WriteLine($"probe {next} not sent: {e.SocketErrorCode}"); }
                // Advances after a refused send too, so that probe counts as lost and is not
                // retried.
                next++;
                lastSend = now;
            }
            while (socket.Available >= 4)
            {
                int n = socket.Receive(buffer);
                int seq = n >= 4 ? BitConverter.ToInt32(buffer, 0) : -1;
                // Skips unknown numbers and repeats, which keeps the array index in range and the
                // returned count no higher than the sent count.
                if (seq < 0 || seq >= count || seen[seq]) continue;
                seen[seq] = true;
                rtts.Add(clock.Elapsed.TotalMilliseconds - sentAt[seq]);
            }
            Thread.Sleep(1);
        }
        rtts.Sort();
        // Takes the upper middle of an even count, so four replies give the third smallest. With
        // no replies it is -1, and three lost probes print "echo 3 0 -1".
        double median = rtts.Count > 0 ? rtts[rtts.Count / 2] : -1;
        Console.Out.WriteLine($"echo {count} {rtts.Count} {median:F0}");
        Console.Out.Flush();
        return 0;
    }
}
