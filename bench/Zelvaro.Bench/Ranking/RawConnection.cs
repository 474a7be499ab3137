using System.Buffers.Text;
using System.Net.Sockets;

namespace Zelvaro.Bench.Ranking;

/// <summary>
/// One keep-alive HTTP/1.1 connection on a raw socket, for the load's clients: a request's bytes out, the answer's
/// status and body back. Its calls block on the socket, so a client on a thread of its own is woken by the kernel
/// when the answer comes, with no hop through a thread pool.
/// </summary>
internal sealed class RawConnection : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    private readonly byte[] buffer = new byte[64 * 1024];
    private int start, end;

    public RawConnection(Uri server)
    {
        Host = $"{server.Host}:{server.Port}";
        socket.Connect(server.Host, server.Port);
    }

    /// <summary>The Host header's value.</summary>
    public string Host { get; }

    /// <summary>Sends the request and reads its answer; the body is valid until the next call.</summary>
    public (int Status, ReadOnlyMemory<byte> Body) Exchange(byte[] request)
    {
        for (var sent = 0; sent < request.Length;) sent += socket.Send(request, sent, request.Length - sent, SocketFlags.None);

        // Status line and headers up to the blank line; the body by its Content-Length.
        int headEnd;
        while ((headEnd = buffer.AsSpan(start, end - start).IndexOf("\r\n\r\n"u8)) < 0) Fill();
        var headers = buffer.AsSpan(start, headEnd);
        var status = int.Parse(headers.Slice(9, 3));
        var at = headers.IndexOf("Content-Length: "u8);
        if (at < 0) throw new IOException("no Content-Length in the answer");
        var rest = headers[(at + 16)..];
        var stop = rest.IndexOf("\r\n"u8);
        if (!Utf8Parser.TryParse(stop < 0 ? rest : rest[..stop], out int length, out _) || length > buffer.Length)
            throw new IOException("a malformed or overlong Content-Length");
        start += headEnd + 4;
        while (end - start < length) Fill();
        var body = buffer.AsMemory(start, length);
        start += length;
        return (status, body);
    }

    public void Dispose() => socket.Dispose();

    private void Fill()
    {
        if (start > 0)
        {
            buffer.AsSpan(start, end - start).CopyTo(buffer);
            end -= start;
            start = 0;
        }
        var read = socket.Receive(buffer, end, buffer.Length - end, SocketFlags.None);
        if (read == 0) throw new IOException("the server closed the connection");
        end += read;
    }
}
