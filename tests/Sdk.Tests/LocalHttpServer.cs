using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sdk.Tests;

/// <summary>A loopback-only http server for remote-config fetches: it answers every request with the
/// handler's status, body and headers, or never answers when the handler returns null.</summary>
public sealed class LocalHttpServer : IDisposable
{
    public sealed record Answer(int Status, string Body, IReadOnlyDictionary<string, string>? Headers = null);

    private readonly HttpListener _listener = new();
    private readonly Func<Answer?> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _requests;

    public string Url { get; }
    public int Requests => Volatile.Read(ref _requests);

    public LocalHttpServer(Func<Answer?> handler)
    {
        _handler = handler;
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Url);
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    private async Task Serve()
    {
        // bounded: the server stops with the test, and serves at most a few hundred requests
        for (int n = 0; n < 500 && !_stop.IsCancellationRequested; n++)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync().WaitAsync(_stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref _requests);
            var answer = _handler();
            if (answer is null) continue; // never answers: the client's timeout decides
            ctx.Response.StatusCode = answer.Status;
            foreach (var (k, v) in answer.Headers ?? new Dictionary<string, string>()) ctx.Response.Headers[k] = v;
            var bytes = Encoding.UTF8.GetBytes(answer.Body);
            try
            {
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
