using System.Net.Http.Headers;
using System.Text;

namespace Literacy.Platform;

/// <summary>
/// One GET or POST in flight. A sequence waits on it with <c>yield return op</c>; the result is
/// filled in on the main thread, at the start of the frame after the work ended.
/// </summary>
public sealed class WebOperation : IWaitable
{
    internal WebOperation(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }
    /// <summary>The response body (UTF-8), or the empty text on failure.</summary>
    public string Text { get; private set; } = "";
    /// <summary>Why the request failed; null on success.</summary>
    public string? Error { get; private set; }

    internal void Complete(string text, string? error)
    {
        Text = text;
        Error = error;
        IsDone = true;
    }
}

/// <summary>Named fields sent as an url-encoded web form.</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public void AddField(string name, string value) => _fields.Add(new(name, value));
}

/// <summary>
/// The engine's web client: GET of file:// and http(s):// URLs, form POST, and a blocking POST.
/// Asynchronous requests run off the main thread and hand their result back through
/// <see cref="Engine.Post"/>. Headless engines do the work inline (a local file, a local test
/// server) and still deliver it in the next frame, so simulated-time tests stay deterministic.
/// </summary>
public sealed class WebClient
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly Engine _engine;
    private readonly List<Task> _running = new();

    internal WebClient(Engine engine)
    {
        _engine = engine;
        RunInline = engine.IsHeadless;
    }

    /// <summary>Do the work on the calling thread (still delivered next frame).</summary>
    public bool RunInline { get; set; }

    /// <summary>Requests started and not yet delivered.</summary>
    public int Pending { get; private set; }

    public WebOperation Get(string url) => Start(url, () => FetchAsync(url, null));

    public WebOperation PostForm(string url, WebForm form) => Start(url, () => FetchAsync(url, form));

    /// <summary>Blocks until worker-thread requests have ended (tests), so their results arrive next frame.</summary>
    public bool WaitForWorkers(TimeSpan timeout)
    {
        Task[] tasks;
        lock (_running) tasks = _running.ToArray();
        return Task.WaitAll(tasks, timeout);
    }

    /// <summary>
    /// POSTs body on the calling thread and returns the response read as UTF-8. Failures (no
    /// connection, an error status) throw: the caller decides what a failure means.
    /// </summary>
    public static string PostBlocking(string url, byte[] body, string contentType)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url);
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        content.Headers.ContentLength = body.Length;
        request.Content = content;
        using var response = Http.Send(request);
        response.EnsureSuccessStatusCode();
        using var stream = response.Content.ReadAsStream();
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private WebOperation Start(string url, Func<Task<(string Text, string? Error)>> work)
    {
        var op = new WebOperation(url);
        Pending++;
        void Deliver((string Text, string? Error) r) => _engine.Post(() =>
        {
            Pending--;
            op.Complete(r.Text, r.Error);
        });
        if (RunInline)
        {
            Deliver(work().GetAwaiter().GetResult());
            return op;
        }
        var task = Task.Run(async () => Deliver(await work().ConfigureAwait(false)));
        lock (_running)
        {
            _running.RemoveAll(t => t.IsCompleted);
            _running.Add(task);
        }
        return op;
    }

    private static async Task<(string, string?)> FetchAsync(string url, WebForm? form)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return ("", $"not a valid URL: '{url}'");
        try
        {
            if (uri.IsFile)
            {
                if (form != null) return ("", "cannot POST to a file URL");
                var path = uri.LocalPath;
                if (!File.Exists(path)) return ("", $"file not found: {path}");
                return (await File.ReadAllTextAsync(path, Encoding.UTF8).ConfigureAwait(false), null);
            }
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return ("", $"unsupported URL scheme '{uri.Scheme}'");
            using var response = form == null
                ? await Http.GetAsync(uri).ConfigureAwait(false)
                : await Http.PostAsync(uri, new FormUrlEncodedContent(form.Fields)).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return ("", $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            return (text, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or HttpRequestException or TaskCanceledException or NotSupportedException)
        {
            return ("", ex.Message);
        }
    }
}
