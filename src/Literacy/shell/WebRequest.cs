using System.Collections;
using System.Text;
using Literacy.Platform;

namespace Literacy;

/// <summary>Receives a response text; the empty text means the request failed.</summary>
public delegate void WebRequestCallBack(string text);

/// <summary>
/// Fetches texts from URLs (file URLs included) without blocking the frame, as timed sequences on
/// a host component, optionally under the waiting overlay.
/// </summary>
public static class WebRequest
{
    /// <summary>GET on the main-scene controller. Without it there is no host: the callback gets the empty text at once.</summary>
    public static void RequestInfo(string url, WebRequestCallBack? callBack, bool isShowWaiting)
    {
        var host = LiteracyManager.Instance;
        if (host == null || host.IsDestroyed || !host.Owner.ActiveInHierarchy)
        {
            Log.Error("ReadInfoFromWeb: no main-scene controller to host " + url);
            callBack?.Invoke("");
            return;
        }
        host.StartSequence(ReadInfoFromWeb(url, callBack, isShowWaiting));
    }

    public static IEnumerator ReadInfoFromWeb(string url, WebRequestCallBack? callBack, bool isShowWaiting)
    {
        Log.Info("ReadInfoFromWeb: " + url);
        if (isShowWaiting) UINetWaiting.Show(false);
        var op = AppRun.Required.Engine.Web.Get(url);
        yield return op;
        if (isShowWaiting) UINetWaiting.Hide();
        if (op.Error != null)
        {
            Log.Info(op.Error);
            callBack?.Invoke("");
            yield break;
        }
        Log.Info("Receive Data");
        callBack?.Invoke(op.Text.Trim());
        Log.Info("callBack over");
    }

    /// <summary>Form POST hosted by mono, or by the main-scene controller when mono is null.</summary>
    public static void RequestInfo(string url, WebForm form, WebRequestCallBack? callBack, bool isShowWaiting, Component? mono)
    {
        var host = mono ?? LiteracyManager.Instance;
        if (host == null || host.IsDestroyed || !host.Owner.ActiveInHierarchy)
        {
            Log.Error("PostData: no host component for " + url);
            callBack?.Invoke("");
            return;
        }
        host.StartSequence(PostData(url, form, callBack, isShowWaiting));
    }

    public static IEnumerator PostData(string url, WebForm form, WebRequestCallBack? callBack, bool isShowWaiting)
    {
        if (isShowWaiting) UINetWaiting.Show(false);
        Log.Info("PostData: " + url);
        var op = AppRun.Required.Engine.Web.PostForm(url, form);
        yield return op;
        if (isShowWaiting) UINetWaiting.Hide();
        if (op.Error != null)
        {
            Log.Error(op.Error);
            callBack?.Invoke("");
            yield break;
        }
        Log.Info("Receive Data");
        callBack?.Invoke(op.Text.Trim());
        Log.Info("callBack over");
    }

    /// <summary>Blocking POST of paramData in the GB2312 code page; returns the response text. Failures throw.</summary>
    public static string PostWebRequest(string postUrl, string paramData, WebRequestCallBack? callBack)
    {
        var bytes = EncodeGb2312(paramData);
        return WebClient.PostBlocking(postUrl, bytes, "application/x-www-form-urlencoded;charset=gb2312");
    }

    // registering the code pages is process-wide and idempotent; Lazy makes it once, safely from any thread
    private static readonly Lazy<Encoding> Gb2312 = new(() =>
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding("gb2312");
    });

    public static byte[] EncodeGb2312(string text)
    {
        return Gb2312.Value.GetBytes(text);
    }
}

/// <summary>A wait object: a sequence that yields it keeps waiting while IsOk is false.</summary>
public sealed class RequestOperater : IWaitable
{
    public string result { get; private set; } = "";
    public bool IsOk { get; private set; }

    /// <summary>The request has its answer: a sequence waiting on this object goes on.</summary>
    public void Complete(string result) => (this.result, IsOk) = (result, true);

    public object? Current => null;

    bool IWaitable.IsDone => IsOk;

    public void Reset()
    {
        IsOk = false;
        result = "";
    }
}
