using System.Collections;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The write step: hands the character to the tracing component with a spoken prompt, and once
/// every stroke is written flies the start marker away, plays the character and a praise, and
/// posts StudyStepFinish.
/// </summary>
public sealed class WriteWord : Component
{
    /// <summary>How long a missing clip is waited for instead of its length.</summary>
    public const float MissingClipSeconds = 1f;

    public AudioPlayer audioSource { get; private set; } = null!;
    public ReadSVGPrefab readSVGPrefab { get; private set; } = null!;
    public SceneObject foodPos { get; private set; } = null!;
    /// <summary>The character being written, given by <see cref="initData"/>.</summary>
    public Character? mCharacterData { get; private set; }

    /// <summary>Adds the write step to node, with the player of its sounds, its tracing component and the nest the marker flies to.</summary>
    public static WriteWord AddTo(SceneObject node, AudioPlayer audioSource, ReadSVGPrefab readSVGPrefab, SceneObject foodPos)
    {
        var step = node.AddComponent<WriteWord>();
        step.audioSource = audioSource;
        step.readSVGPrefab = readSVGPrefab;
        step.foodPos = foodPos;
        return step;
    }

    private bool _registered;
    private Sequence? _finish;

    protected override void OnEnable()
    {
        if (_registered) return;
        _registered = true;
        UINotificationCenter.Instance().AddEventHandler(UIModelNotificationCenter.WriteWordFinish, writeWordFinish);
    }

    protected override void OnDestroy()
    {
        if (_registered) UINotificationCenter.Instance().RemoveEventHandler(UIModelNotificationCenter.WriteWordFinish, writeWordFinish);
        _registered = false;
    }

    public void initData(Character characterData)
    {
        mCharacterData = characterData;
        initUI();
    }

    public void initUI()
    {
        if (mCharacterData == null)
        {
            Log.Error("WriteWord: no character to write");
            return;
        }
        _finish?.Stop();
        readSVGPrefab.imageStart.KillTweens();
        mCharacterData.formatPos();
        readSVGPrefab.initData(mCharacterData);
        Play("a_to_write");
    }

    public void writeWordFinish(object? sender, EventArgs e)
    {
        var marker = readSVGPrefab.imageStart;
        marker.TweenPosition(foodPos.WorldPosition, 0.5f).OnComplete(foodMoveFinish);
    }

    public void foodMoveFinish()
    {
        readSVGPrefab.imageStart.SetActive(false);
        _finish = StartSequence(_WriteStepFinish());
    }

    public IEnumerator _WriteStepFinish()
    {
        yield return Wait.Seconds(0.5f);
        var sound = Play(mCharacterData?.getCharacterSoundName() ?? "");
        yield return Wait.Seconds(sound + 0.6f);
        var praise = Play("a_write_wonderful");
        yield return Wait.Seconds(praise + 0.5f);
        _finish = null;
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.StudyStepFinish, null, EventArgs.Empty);
    }

    /// <summary>Plays a clip by name and returns its length; a missing clip is logged and stands for a short pause.</summary>
    private float Play(string name)
    {
        var clip = MusiManager.Instance?.findAudioSound(name) ?? Engine.Resources.LoadAudioClip("Sounds/character/" + name);
        if (clip == null)
        {
            Log.Error($"WriteWord: sound '{name}' is missing");
            return MissingClipSeconds;
        }
        audioSource.Play(clip);
        // a clip the audio device could not load stands for the same short pause as a missing one
        return clip.Rejected != null ? MissingClipSeconds : clip.Length;
    }
}
