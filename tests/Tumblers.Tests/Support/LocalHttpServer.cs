using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tumblers.Tests.Support;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a port of its own, for tests of everything that goes online.
/// Each request is answered by the next queued answer (the last one repeats); an answer can be a status
/// and body, raw bytes (garbage), a delay before answering, or a connection closed without a word.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only after `Start`.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Queue<Answer> _answers = new();
    private readonly object _gate = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _paths = [];
    /// <summary>
    /// Until something is queued, requests get a 200 with an empty body.
    /// </summary>
    private Answer _last = Answer.Ok(string.Empty);

    public LocalHttpServer()
    {
        _listener.Start();
        _ = AcceptLoopAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The address of <paramref name="path"/> on this server.</summary>
    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    /// <summary>The paths (with query) requested so far, in order.</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (_gate)
            {
                // Returns a copy, so the caller can go through it while later requests are still
                // being added.
                return _paths.ToArray();
            }
        }
    }

    public LocalHttpServer Then(Answer answer)
    {
        lock (_gate)
        {
            _answers.Enqueue(answer);
        }

        return this;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // Cancelling the token or stopping the listener ends a pending accept with one of
                // these, so this is the loop's normal way out.
                return;
            }

            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHeadAsync(stream);
                // "GET /a?b=1 HTTP/1.1" splits at spaces into a second part "/a?b=1"; an empty
                // head has just one part and counts as "/".
                var path = head.Split(' ') is { Length: > 1 } parts ? parts[1] : "/";
                Answer answer;
                lock (_gate)
                {
                    _paths.Add(path);
                    // With A and B queued, three requests get A, B and B, because the dequeued
                    // answer is also kept as the last one.
                    answer = _answers.Count > 0 ? _last = _answers.Dequeue() : _last;
                }

                if (answer.Delay > TimeSpan.Zero)
                {
                    await Task.Delay(answer.Delay, _stop.Token);
                }

                // An empty array is not null, so a hangup also takes this branch: it writes
                // nothing, and leaving the `using` closes the connection.
                if (answer.Raw is { } raw)
                {
                    await stream.WriteAsync(raw, _stop.Token);
                    return;
                }

                var body = Encoding.UTF8.GetBytes(answer.Body);
                // The length counts UTF-8 bytes, not characters: "é" is one character but two
                // bytes.
                var header = $"HTTP/1.1 {answer.Status} {answer.Reason}\r\nContent-Type: {answer.ContentType}\r\n" +
                             $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        // The whole text so far is searched, so a blank line split between two reads is still
        // found.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer);
            if (read == 0)
            {
                break;
            }

            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        return head.ToString();
    }

    public sealed record Answer(int Status, string Reason, string Body, string ContentType = "text/plain; charset=utf-8")
    {
        public TimeSpan Delay { get; init; }

        public byte[]? Raw { get; init; }

        public static Answer Ok(string body, string contentType = "text/plain; charset=utf-8") => new(200, "OK", body, contentType);

        public static Answer Failure(int status, string reason = "Error", string body = "") => new(status, reason, body);

        public static Answer Slow(TimeSpan delay, string body = "late") => Ok(body) with { Delay = delay };

        public static Answer Garbage(string bytes) => new(0, string.Empty, string.Empty) { Raw = Encoding.ASCII.GetBytes(bytes) };

        /// <summary>
        /// An answer written as given: the status (code and reason), extra header lines (each ending in CRLF) and
        /// the body's bytes, whatever they are; the length and the closing of the connection are added.
        /// </summary>
        public static Answer Written(string status, string headers, byte[] body)
        {
            var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\n{headers}Content-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            return new Answer(0, string.Empty, string.Empty) { Raw = [.. head, .. body] };
        }

        /// <summary>A redirect to <paramref name="location"/>.</summary>
        public static Answer Redirect(string location, int status = 302) => Written($"{status} Found", $"Location: {location}\r\n", []);

        /// <summary>The connection closes before any answer.</summary>
        public static Answer Hangup() => new(0, string.Empty, string.Empty) { Raw = [] };
    }
}
