using System.Net.Sockets;
using System.Text;

namespace Content.Serve;

/// <summary>Reads request heads from one connection through a buffer that keeps what follows a head (a body, a
/// pipelined request) for the next read. Each byte is scanned once, so a long head costs what its length does.</summary>
sealed class HeadReader(NetworkStream stream)
{
    /// <summary>The longest head accepted; a request line longer than this is answered 414, longer headers 431.</summary>
    public const int Limit = 32 * 1024;

    byte[] buffer = new byte[4096];
    int start, end;

    /// <summary>The result of one read: the head's text, or the status of the refusal, or neither when the peer
    /// closed before a whole head.</summary>
    public readonly record struct Result(string? head, int status, string? reason);

    public async Task<Result> ReadHead(CancellationToken token)
    {
        if (start == end) start = end = 0;
        int scanned = start;
        bool lineEnded = false;
        while (true)
        {
            for (; scanned < end; scanned++)
            {
                byte b = buffer[scanned];
                if (b == '\r')
                {
                    if (scanned + 1 == end) break;
                    if (buffer[scanned + 1] != '\n') return Refuse(400, "a CR without its LF");
                }
                else if (b == '\n')
                {
                    if (scanned == start || buffer[scanned - 1] != '\r') return Refuse(400, "a line ends without CR");
                    lineEnded = true;
                    if (scanned - start >= 3 && buffer[scanned - 2] == '\n')
                    {
                        var head = Encoding.Latin1.GetString(buffer, start, scanned + 1 - start);
                        start = scanned + 1;
                        return new Result(head, 0, null);
                    }
                }
                else if (b < 0x20 && b != '\t' || b == 0x7F) return Refuse(400, $"control byte 0x{b:X2} in the head");
            }
            if (end - start >= Limit)
                return lineEnded ? Refuse(431, "headers longer than the limit") : Refuse(414, "request line longer than the limit");
            int n = await stream.ReadAsync(Room(ref scanned), token);
            if (n == 0) return default;
            end += n;
        }
    }

    /// <summary>Reads and drops a request body of the given length.</summary>
    public async Task<bool> Skip(long length, CancellationToken token)
    {
        while (length > 0)
        {
            if (start == end)
            {
                start = end = 0;
                int n = await stream.ReadAsync(buffer, token);
                if (n == 0) return false;
                end = n;
            }
            int take = (int)Math.Min(length, end - start);
            start += take;
            length -= take;
        }
        return true;
    }

    static Result Refuse(int status, string reason) => new(null, status, reason);

    /// <summary>Free space after the buffered bytes, moving them to the front (and the scan position with them) or
    /// growing the buffer up to the limit.</summary>
    Memory<byte> Room(ref int scanned)
    {
        if (start > 0 && end == buffer.Length)
        {
            Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
            end -= start;
            scanned -= start;
            start = 0;
        }
        if (end == buffer.Length) Array.Resize(ref buffer, Math.Min(buffer.Length * 2, Limit + 4096));
        return buffer.AsMemory(end, Math.Min(buffer.Length - end, start + Limit - end + 1));
    }
}
