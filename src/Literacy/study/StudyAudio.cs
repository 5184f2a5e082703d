using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Plays the study steps' clips through the audio lookup and tells the caller how long to wait.
/// A clip that cannot be found must not stall a lesson: it counts as a short silence and is logged.
/// </summary>
public static class StudyAudio
{
    /// <summary>How long a missing clip counts for, in seconds.</summary>
    public const float MissingClipLength = 1.0f;

    /// <summary>The shortest typing step, so a clip too short for its text still types (and never spins).</summary>
    public const float MinTypingInterval = 0.02f;

    /// <summary>Plays the named clip on the player (cutting off the last) and returns its length.</summary>
    public static float Play(AudioPlayer? player, string name)
    {
        var clip = Find(name);
        if (player != null) player.Play(clip);
        return LengthOf(clip, name);
    }

    /// <summary>The clip's length, or the stand-in length (with an error line) when there is none.</summary>
    public static float LengthOf(AudioClip? clip, string name)
    {
        if (clip != null && clip.Length > 0) return clip.Length;
        Log.Error(clip == null ? $"Study audio '{name}' is missing; waiting {MissingClipLength:0.0} s instead"
            : clip.Rejected != null ? $"Study audio '{name}' could not be played; waiting {MissingClipLength:0.0} s instead"
            : $"Study audio '{name}' is empty; waiting {MissingClipLength:0.0} s instead");
        return MissingClipLength;
    }

    public static AudioClip? Find(string name)
    {
        var music = MusiManager.Instance;
        if (music == null || music.IsDestroyed) return null;
        return music.findAudioSound(name);
    }

    /// <summary>
    /// One tick of the character blink shared by the listen and read-aloud steps: green on even
    /// ticks, black on odd, nine ticks in all, ending black. Returns false once the blink is over.
    /// </summary>
    public static bool BlinkTick(ref int counter, Text? label)
    {
        var k = counter;
        counter = k + 1;
        if (k + 1 < 9)
        {
            if (label != null) label.Color = k % 2 == 0 ? Theme.HighlightGreen : Rgba.Black;
            return true;
        }
        if (label != null) label.Color = Rgba.Black;
        return false;
    }
}
