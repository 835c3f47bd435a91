/*
 * Serves a one-byte file from a temporary directory and times two clients against the same
 * ResourceServer, one with a short request and one with a 16,000-character header added. Each
 * Client keeps its connection open and must read an answer completely before it sends again, or
 * leftover bytes would be taken for the start of the next answer. Server and clients are disposed
 * before the finally block deletes the directory.
 */
using System.Net.Sockets;
using System.Text;
using Content.Serve;

namespace Bench;

public sealed class ServeLatencyBenchmark : IBenchmark
{
    public string Name => "serve-latency";
    public string Description => "the content tool's resource server over one kept-alive loopback connection: a plain GET and a GET with a 16 KB head (goal: the long head within 2x the plain one)";

    public void Run(TextWriter output)
    {
        var dir = Directory.CreateTempSubdirectory("servebench").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "version.txt"), "7");
            using var server = new ResourceServer(dir);
            using var plain = new Client(server.Port, "GET /version.txt HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");
            using var padded = new Client(server.Port, $"GET /version.txt HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Pad: {new string('p', 16_000)}\r\n\r\n");
            var r = Measure.Interleaved(21, plain.Get, padded.Get);
            output.WriteLine($"  plain GET         {Measure.Micro(r[0].MedianSeconds),10}");
            output.WriteLine($"  16 KB head GET    {Measure.Micro(r[1].MedianSeconds),10}   {r[1].MedianSeconds / r[0].MedianSeconds:F2}x the plain GET (goal: within 2x)");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>One connection sending the same request and reading each answer to its last byte.</summary>
    sealed class Client : IDisposable
    {
        /// <summary>
        /// Without NoDelay the socket could hold back small writes, and the delay would show up in
        /// the latency.
        /// </summary>
        readonly TcpClient tcp = new() { NoDelay = true };
        readonly NetworkStream stream;
        readonly byte[] request, buffer = new byte[4096];

        public Client(int port, string request)
        {
            tcp.Connect("127.0.0.1", port);
            stream = tcp.GetStream();
            this.request = Encoding.ASCII.GetBytes(request);
        }

        public void Get()
        {
            stream.Write(request);
            // Collects bytes until the blank line that ends the head. The head must fit in the
            // 4096-byte buffer, because a read into a full buffer returns 0 and throws.
            int have = 0, headEnd;
            while ((headEnd = buffer.AsSpan(0, have).IndexOf("\r\n\r\n"u8)) < 0) have += Read(have);
            // Keeping the last line break lets the search for '\r' below succeed even when
            // Content-Length is the last header; the 16 is the length of "Content-Length: ".
            var head = Encoding.ASCII.GetString(buffer, 0, headEnd + 2);
            int at = head.IndexOf("Content-Length: ", StringComparison.Ordinal) + 16;
            int length = int.Parse(head.AsSpan(at, head.IndexOf('\r', at) - at));
            // Counts the body bytes still to come. With headEnd 100, length 1 and 104 bytes read,
            // one is left. They may overwrite the buffer, since the head is already parsed.
            for (int left = headEnd + 4 + length - have; left > 0;) left -= Read(0);
        }

        int Read(int offset)
        {
            int n = stream.Read(buffer, offset, buffer.Length - offset);
            return n > 0 ? n : throw new IOException("the server closed the connection");
        }

        public void Dispose() => tcp.Dispose();
    }
}
