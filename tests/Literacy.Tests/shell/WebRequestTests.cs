/*
 * Exercises WebRequest with temporary files and a one-request HTTP server on the loopback address.
 * Most tests start a TestApp, wait until it has loaded, issue a request and then step frames by
 * hand, because a hosted request hands over its text during a frame and not inside the call.
 * Log.Entries and UINetWaiting are static, and the tests read them to see which steps ran and how
 * many requests still hold the overlay. The HTTP tests start the server task before the client
 * call and await it afterwards, so a failure in the handler also fails the test.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Literacy.Platform;

namespace Literacy.Tests.Shell;

public class WebRequestTests
{
    /// <summary>
    /// The path must be absolute, since Uri throws on a relative one; AbsoluteUri also escapes
    /// characters that a URL cannot hold.
    /// </summary>
    private static string FileUrl(string path) => new Uri(path).AbsoluteUri;

    [Fact]
    public void A_file_URL_delivers_its_text_trimmed_on_the_main_thread_in_a_later_frame()
    {
        using var app = new TestApp();
        app.WaitLoaded();
        var file = Path.Combine(app.DataDir, "stroke.json");
        File.WriteAllText(file, "\n\n  {\"strokes\": []}  \n");
        string? got = null;
        var thread = -1;
        WebRequest.RequestInfo(FileUrl(file), t => { got = t; thread = Environment.CurrentManagedThreadId; }, false);
        // Still null here, so the callback did not run inside RequestInfo; the single frame below
        // is enough to deliver it.
        Assert.Null(got);
        app.Engine.Frame(1f / 60f);
        Assert.Equal("{\"strokes\": []}", got);
        // The test steps the frames itself, so its own thread is the main thread; the starting
        // value -1 matches no managed thread.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Contains(Log.Entries, e => e.Message == "Receive Data");
        Assert.Contains(Log.Entries, e => e.Message == "callBack over");
    }

    [Fact]
    public void A_missing_stroke_file_delivers_the_empty_text_and_logs_why()
    {
        using var app = new TestApp();
        app.WaitLoaded();
        string? got = null;
        WebRequest.RequestInfo(WebUrl.URLWordPath("不存在的字"), t => got = t, true);
        app.Engine.Frame(1f / 60f);
        // got starts as null, so the empty text proves that the callback ran despite the failure.
        Assert.Equal("", got);
        Assert.Contains(Log.Entries, e => e.Message.Contains("file not found"));
        // The request was made with the overlay on, so a count of zero shows that a failed request
        // releases it too.
        Assert.Equal(0, UINetWaiting.reference);
    }

    [Fact]
    public void Overlapping_requests_keep_the_waiting_overlay_up_until_both_end()
    {
        using var app = new TestApp();
        app.WaitLoaded();
        var file = Path.Combine(app.DataDir, "a.txt");
        File.WriteAllText(file, "a");
        var results = new List<string>();
        WebRequest.RequestInfo(FileUrl(file), results.Add, true);
        Assert.True(UINetWaiting.isVisible());
        app.Engine.Frame(1f / 60f);
        Assert.False(UINetWaiting.isVisible());
        WebRequest.RequestInfo(FileUrl(file), results.Add, true);
        // A request without a callback still counts towards the overlay but adds nothing to
        // results, which is why three requests leave only two entries.
        WebRequest.RequestInfo(FileUrl(file), null, true);
        Assert.Equal(2, UINetWaiting.reference);
        Assert.True(UINetWaiting.isVisible());
        app.Engine.Frame(1f / 60f);
        Assert.Equal(0, UINetWaiting.reference);
        Assert.False(UINetWaiting.isVisible());
        Assert.Equal(new[] { "a", "a" }, results);
    }

    [Fact]
    public void Without_a_host_the_callback_gets_the_empty_text_at_once()
    {
        Literacy.Testing.ExpectedErrors.Allow("no main-scene controller to host");
        using var app = new TestApp(loadMainScene: false);
        string? got = null;
        WebRequest.RequestInfo("file:///nowhere.json", t => got = t, false);
        // No frame has been stepped, so the callback must have run inside RequestInfo.
        Assert.Equal("", got);
        Assert.Contains(app.Errors, e => e.Contains("no main-scene controller"));
    }

    [Fact]
    public void Worker_thread_requests_arrive_on_the_main_thread_too()
    {
        using var app = new TestApp();
        app.WaitLoaded();
        app.Engine.Web.RunInline = false;
        var file = Path.Combine(app.DataDir, "b.txt");
        File.WriteAllText(file, "worker");
        string? got = null;
        var thread = -1;
        WebRequest.RequestInfo(FileUrl(file), t => { got = t; thread = Environment.CurrentManagedThreadId; }, false);
        Assert.True(app.Engine.Web.WaitForWorkers(TimeSpan.FromSeconds(10)));
        // The worker has finished but nothing is delivered yet: handing over the text takes a
        // frame, which keeps the callback off the worker thread.
        Assert.Null(got);
        app.Engine.Frame(1f / 60f);
        app.Engine.Frame(1f / 60f);
        Assert.Equal("worker", got);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void The_wait_object_holds_a_sequence_until_it_is_ok()
    {
        using var app = new TestApp();
        app.WaitLoaded();
        var op = new RequestOperater();
        var resumed = false;
        LiteracyManager.Instance!.StartSequence(Wait());
        System.Collections.IEnumerator Wait()
        {
            yield return op;
            resumed = true;
        }
        app.Advance(0.5f);
        Assert.False(resumed);
        // Complete only marks the object as done; the sequence moves on when the next frame looks
        // at it.
        op.Complete("x");
        app.Engine.Frame(1f / 60f);
        Assert.True(resumed);
        op.Reset();
        Assert.False(op.IsOk);
        Assert.Equal("", op.result);
    }

    [Fact]
    public async Task The_blocking_post_sends_its_body_in_gb2312_and_reads_the_reply_as_utf8()
    {
        using var listener = Loopback(out var port);
        var server = ServeOnce(listener, async stream =>
        {
            var buffer = new byte[8192];
            var received = new List<byte>();
            int headerEnd;
            // The headers may arrive over several reads, and the last of these may already hold
            // part of the body, so all bytes go into one list.
            while ((headerEnd = IndexOf(received, "\r\n\r\n"u8.ToArray())) < 0)
                received.AddRange(buffer.AsSpan(0, await stream.ReadAsync(buffer)).ToArray());
            var headers = Encoding.ASCII.GetString(received.ToArray(), 0, headerEnd);
            var length = int.Parse(headers.Split("\r\n").First(h => h.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)).Split(':')[1].Trim());
            // headerEnd is the index of the blank line's four bytes, so the body starts at
            // headerEnd + 4; a 9-byte body needs headerEnd + 13 bytes in all.
            while (received.Count < headerEnd + 4 + length)
                received.AddRange(buffer.AsSpan(0, await stream.ReadAsync(buffer)).ToArray());
            // Content-Length counts bytes, not characters: these two characters take 6 bytes in
            // UTF-8.
            var reply = Encoding.UTF8.GetBytes("好的");
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {reply.Length}\r\nConnection: close\r\n\r\n"));
            await stream.WriteAsync(reply);
            return (headers, received.Skip(headerEnd + 4).Take(length).ToArray());
        });
        // The call blocks its thread until the reply is in, so it gets a pool thread of its own.
        var text = await Task.Run(() => WebRequest.PostWebRequest($"http://127.0.0.1:{port}/post", "name=天空", null));
        var (head, body) = await server;
        Assert.Equal("好的", text);
        Assert.Equal(WebRequest.EncodeGb2312("name=天空"), body);
        // Literal bytes check the encoding without relying on EncodeGb2312: five for the ASCII
        // part and two for each character, 9 in all, where UTF-8 would give 11.
        Assert.Equal(new byte[] { 0x6E, 0x61, 0x6D, 0x65, 0x3D, 0xCC, 0xEC, 0xBF, 0xD5 }, body); // 天 CCEC, 空 BFD5
        // Accepts the header with or without a space after the semicolon.
        Assert.Contains("application/x-www-form-urlencoded; charset=gb2312", head.Replace(";charset", "; charset"), StringComparison.OrdinalIgnoreCase);
        Assert.Contains("POST /post", head);
    }

    [Fact]
    public async Task The_form_post_logs_the_same_steps_as_the_get_and_a_failed_one_gives_the_empty_text()
    {
        Literacy.Testing.ExpectedErrors.Allow("cannot POST to a file URL");
        using var listener = Loopback(out var port);
        var server = ServeOnce(listener, async stream =>
        {
            var buffer = new byte[8192];
            _ = await stream.ReadAtLeastAsync(buffer, 1, throwOnEndOfStream: false); // the request line is enough
            var reply = Encoding.UTF8.GetBytes("\n  收到了  \n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {reply.Length}\r\nConnection: close\r\n\r\n"));
            await stream.WriteAsync(reply);
            return true;
        });
        using var app = new TestApp();
        app.WaitLoaded();
        var form = new WebForm();
        form.AddField("name", "天空");
        string? got = null;
        var url = $"http://127.0.0.1:{port}/form";
        WebRequest.RequestInfo(url, form, t => got = t, false, null);
        // The reply crosses a real socket, so the frame it arrives in is not known; frames are
        // stepped until the callback has run.
        Assert.True(app.Engine.AdvanceUntil(() => got != null, 10f), "the post never answered");
        Assert.Equal("收到了", got);
        // Keeps only the three step messages, in logged order, so other log lines cannot upset the
        // comparison.
        var steps = Log.Entries.Select(e => e.Message).Where(m => m == "PostData: " + url || m == "Receive Data" || m == "callBack over").ToList();
        Assert.Equal(["PostData: " + url, "Receive Data", "callBack over"], steps);
        await server;

        // Cleared so that the first reply cannot end the second wait.
        got = null;
        WebRequest.RequestInfo(FileUrl(Path.Combine(app.DataDir, "x.json")), form, t => got = t, false, null);
        Assert.True(app.Engine.AdvanceUntil(() => got != null, 5f));
        Assert.Equal("", got);
        Assert.Contains(app.Errors, e => e.Contains("cannot POST to a file URL"));
    }

    /// <summary>
    /// Index of the first full match, or -1 when there is none or the data is still shorter than
    /// the pattern; the header loop reads on while it is negative.
    /// </summary>
    private static int IndexOf(List<byte> data, byte[] pattern)
    {
        for (var i = 0; i + pattern.Length <= data.Count; i++)
        {
            var ok = true;
            for (var j = 0; j < pattern.Length && ok; j++) ok = data[i + j] == pattern[j];
            if (ok) return i;
        }
        return -1;
    }

    private static TcpListener Loopback(out int port)
    {
        // Port 0 lets the system pick a free port, which is known only after Start; the caller
        // disposes the listener.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        port = ((IPEndPoint)listener.LocalEndpoint).Port;
        return listener;
    }

    // a server for exactly one request, answered by the handler on its own task
    private static Task<T> ServeOnce<T>(TcpListener listener, Func<NetworkStream, Task<T>> handle) => Task.Run(async () =>
    {
        // Both are disposed once the handler ends, which closes the connection as the reply's
        // header announces.
        using var client = await listener.AcceptTcpClientAsync();
        using var stream = client.GetStream();
        return await handle(stream);
    });
}
