namespace Literacy.Platform;

/// <summary>What a backend offers to play sound. The headless one plays nothing.</summary>
public interface IAudioDevice : IDisposable
{
    bool IsAvailable { get; }
    /// <summary>Starts the clip and returns a voice handle (or null when nothing plays).</summary>
    object? Play(AudioClip clip, float volume);
    void Stop(object voice);
}

public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    public object? Play(AudioClip clip, float volume) => null;
    public void Stop(object voice) { }
    public void Dispose() { }
}

public sealed class AudioService : IDisposable
{
    public AudioService(IAudioDevice device) => Device = device;

    public IAudioDevice Device { get; }

    /// <summary>Every clip started, in order (name and start time); tests read it.</summary>
    public List<(string Clip, double At)> History { get; } = new();

    public float Volume { get; set; } = 1f;

    /// <summary>The app's share of the volume for a clip (by its kind); null plays every clip at Volume.</summary>
    public Func<AudioClip, float>? ClipVolume { get; set; }

    /// <summary>The volume a clip starts at.</summary>
    public float VolumeFor(AudioClip clip) => Math.Clamp(Volume * (ClipVolume?.Invoke(clip) ?? 1f), 0f, 1f);

    private readonly HashSet<AudioPlayer> _sounding = new();

    internal void Sounding(AudioPlayer player, bool on)
    {
        if (on) _sounding.Add(player);
        else _sounding.Remove(player);
    }

    /// <summary>Silences every clip now playing whose volume has become zero; its timing runs on, so nothing waiting on it changes.</summary>
    public void SilenceMuted()
    {
        foreach (var p in _sounding.ToArray())
            if (p.Clip != null && VolumeFor(p.Clip) <= 0f) p.Silence();
    }

    public void Dispose() => Device.Dispose();
}

/// <summary>
/// Plays one clip at a time: a new clip cuts off the last. Whether it is playing follows the clip's
/// length on the engine clock, so timings are the same with or without an audio device.
/// </summary>
public sealed class AudioPlayer : Component
{
    private object? _voice;
    private double _endsAt;

    public AudioClip? Clip { get; private set; }

    public bool IsPlaying => Clip != null && Time.Total < _endsAt - 1e-6;

    /// <summary>
    /// Starts the clip. One the audio device cannot play (it failed to load it) is logged once and
    /// from then on counts as missing: it ends at once, and its length reads as nothing, so a step
    /// timed by it goes on as it does without a clip.
    /// </summary>
    public void Play(AudioClip? clip)
    {
        Stop();
        if (clip == null || clip.Rejected != null) return;
        Clip = clip;
        _endsAt = Time.Total + clip.Length;
        Engine.Audio.History.Add((clip.Name, Time.Total));
        var volume = Engine.Audio.VolumeFor(clip);
        if (volume <= 0f) return;
        try { _voice = Engine.Audio.Device.Play(clip, volume); }
        catch (Exception ex)
        {
            Log.Error($"Audio '{clip.Name}' could not play: {ex.Message}; it is skipped from now on");
            clip.Reject(ex.Message);
            Stop();
            return;
        }
        if (_voice != null) Engine.Audio.Sounding(this, true);
    }

    public void Stop()
    {
        Silence();
        Clip = null;
        _endsAt = 0;
    }

    /// <summary>Stops the sound but keeps the clip's timing (IsPlaying still follows its length).</summary>
    public void Silence()
    {
        if (_voice == null) return;
        try { Engine.Audio.Device.Stop(_voice); } catch (Exception ex) { Log.Error($"Audio stop failed: {ex.Message}"); }
        _voice = null;
        Engine.Audio.Sounding(this, false);
    }

    protected override void OnDestroy() => Stop();
}

/// <summary>The machine's sound output, as a window opens it, for a run without a window that still plays its sounds.</summary>
public static class SoundOutput
{
    /// <summary>raylib's sound playback on the default device; silent (and said in the log) when there is none.</summary>
    public static IAudioDevice Open() => RaylibAudioDevice.TryOpen();
}
