using Literacy.Platform;

namespace Literacy;

/// <summary>Turns a clip name into an audio clip from "Sounds/character/".</summary>
public sealed class MusiManager : Component
{
    /// <summary>The current run's clip lookup.</summary>
    public static MusiManager? Instance => AppRun.Current?.Music;

    protected override void Awake() => AppRun.Of(Engine).Music = this;

    protected override void Start() => AppRun.Of(Engine).Music = this;

    protected override void OnDestroy()
    {
        var run = AppRun.Of(Engine);
        if (run.Music == this) run.Music = null;
    }

    public AudioClip? findAudioSound(string name)
    {
        var clip = Engine.Resources.LoadAudioClip("Sounds/character/" + name);
        if (clip == null) Log.Info($"No audio clip named '{name}'");
        return clip;
    }
}
