/*
 * Loads character clips by name through one current component, found by a static reference that is
 * null until a component wakes.
 */
using Literacy.Platform;

namespace Literacy;

/// <summary>Turns a clip name into an audio clip from "Sounds/character/".</summary>
public sealed class MusiManager : Component
{
    private static MusiManager? _instance;

    public static MusiManager? Instance => _instance;

    protected override void Awake() => _instance = this;

    protected override void Start() => _instance = this;

    protected override void OnDestroy()
    {
        // A later component may have taken the reference, so destroying an older one must not
        // clear it.
        if (_instance == this) _instance = null;
    }

    public AudioClip? findAudioSound(string name)
    {
        var clip = Engine.Resources.LoadAudioClip("Sounds/character/" + name);
        if (clip == null) Log.Info($"No audio clip named '{name}'");
        return clip;
    }
}
