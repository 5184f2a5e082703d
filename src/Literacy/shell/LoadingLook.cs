using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The loading screen's look: sky, the app's name, a line for the child and a turning busy ring.
/// The start-up screen shows it while the SDKs start, again while the main scene is on its way,
/// and the main scene keeps it up until the map's first frame, so the child never sees an empty
/// sky that looks like a hang.
/// </summary>
public static class LoadingLook
{
    public const string Title = "识字乐园";
    public const string Subtitle = "一起来认字、写字、读字吧！";

    /// <summary>A full-screen loading look under parent (larger than the layout, so no edge shows on any screen shape).</summary>
    public static SceneObject Build(SceneObject parent, string name)
    {
        var bg = Theme.Element(name, parent, new Vector2(Canvas.ReferenceWidth * 2, Canvas.ReferenceHeight * 2));
        bg.AddComponent<Image>().Color = Theme.SkyTop;
        var title = Theme.Element("title", bg, new Vector2(1200, 200), new Vector2(0, 120));
        Theme.SkyLabel(title, Title, 140);
        var sub = Theme.Element("subtitle", bg, new Vector2(1200, 80), new Vector2(0, -20));
        Theme.SkyLabel(sub, Subtitle, 48);
        var ring = Theme.Element("busy", bg, new Vector2(120, 120), new Vector2(0, -200));
        ring.AddComponent<BusyRing>();
        ring.AddComponent<Spinner>();
        return bg;
    }
}

/// <summary>
/// The loading look over the main scene while its lessons load: it takes every tap until the map
/// is built, then lets taps through and fades out over the map's first frames.
/// </summary>
public sealed class LoadingCurtain : Component
{
    public const float FadeSeconds = 0.35f;

    private CanvasGroup _group = null!;
    private bool _fading;

    public static LoadingCurtain Build(SceneObject canvas)
    {
        var look = LoadingLook.Build(canvas, "LoadingCurtain");
        var curtain = look.AddComponent<LoadingCurtain>();
        curtain._group = look.AddComponent<CanvasGroup>();
        return curtain;
    }

    protected override void Update()
    {
        if (_fading || LiteracyManager.Instance?.IsLoaded != true) return;
        _fading = true;
        _group.BlocksRaycasts = false;
        Owner.TweenAlpha(0f, FadeSeconds).OnComplete(() => Owner.Destroy());
    }
}
