using System.Collections;
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The round cream label on a balloon: it shows the character with a star. When its balloon is
/// tapped it speaks the character, sends the star to the panel's star counter ("nodeStar") and lets
/// the character float up off the top of the panel.
/// </summary>
public sealed class ItemGameStudyPrefab : Component
{
    public const float StarFlightSeconds = 1f;
    public const float RiseDelay = 0.8f;
    public const float RiseSeconds = 2.5f;

    public SceneObject starBorder { get; private set; } = null!;
    public SceneObject wordNode { get; private set; } = null!;
    private AudioPlayer audioSource = null!;
    public Text textWord { get; private set; } = null!;
    /// <summary>A ring that ripples out from the label until the child has popped a first balloon.</summary>
    public Image hintRing { get; private set; } = null!;

    /// <summary>True from the tap until the star has reached the counter and the character has floated away.</summary>
    public bool IsFlying { get; private set; }
    private bool _removeWhenDone;

    public void initData(string name)
    {
        textWord.Content = name;
        starBorder.SetActive(true);
    }

    protected override void Update()
    {
        var panel = Owner.Parent?.GetComponent<GameBalloonUI>();
        var show = !IsFlying && panel != null && panel.curAddStar == 0 && !panel.isOver;
        hintRing.Owner.SetActive(show);
        if (!show) return;
        var t = (float)(Time.Total % HintPeriod / HintPeriod);
        hintRing.Owner.LocalScale = new Vector3(1f + 0.8f * t);
        hintRing.Alpha = (1f - t) * MathF.Min(1f, t * 5f);
    }

    private const float HintPeriod = 1.3f;

    public void flyAction()
    {
        IsFlying = true;
        // the label answers one tap; a second tap on the same label earns nothing
        var button = Owner.GetComponent<Button>();
        if (button != null) button.Interactable = false;

        var record = Literacy_DataFactory.Instance.GetFindCharacter(textWord.Content);
        // a popped balloon is a meeting with its character, and it was found
        MemoryRecords.Of(Engine).RecordMeeting(textWord.Content, Grade.Good, Engine.System.Now);
        if (record != null) audioSource.Play(MusiManager.Instance?.findAudioSound(record.getCharacterSoundName()));

        var target = Owner.Parent?.FindChild("nodeStar");
        if (target != null)
        {
            starBorder.TweenScale(1.5f, StarFlightSeconds * 0.4f).SetEase(Ease.OutQuad);
            starBorder.TweenScale(1f, StarFlightSeconds * 0.6f).SetDelay(StarFlightSeconds * 0.4f).SetEase(Ease.InQuad);
            starBorder.TweenLocalEuler(new Vector3(0, 0, -360f), StarFlightSeconds).SetEase(Ease.Linear);
            starBorder.TweenPosition(target.WorldPosition, StarFlightSeconds).OnComplete(StarArrived);
        }
        else
        {
            Log.Error("Word label: no 'nodeStar' beside the label; the star is counted at once");
            StarArrived();
        }
        // a little hop of the character at the tap, before it floats away
        wordNode.TweenScale(1.25f, 0.12f).SetEase(Ease.OutQuad);
        wordNode.TweenScale(1f, 0.3f).SetDelay(0.12f).SetEase(Ease.OutBack);
        StartSequence(RiseAway());
    }

    private void StarArrived()
    {
        starBorder.SetActive(false);
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.GameBalloonAddStar, null, EventArgs.Empty);
    }

    private IEnumerator RiseAway()
    {
        yield return Wait.Seconds(RiseDelay);
        // it fades as it climbs, so it never sits over the star counter on its way out
        wordNode.TweenAlpha(0f, RiseSeconds * 0.45f).SetDelay(RiseSeconds * 0.15f).SetEase(Ease.InQuad);
        wordNode.TweenWorldY(1900f, RiseSeconds).OnComplete(() =>
        {
            IsFlying = false;
            if (_removeWhenDone) Owner.Destroy();
        });
    }

    /// <summary>Removes the label now, or after its flight when a tap sent it on its way.</summary>
    public void RemoveWhenDone()
    {
        if (IsFlying) _removeWhenDone = true;
        else Owner.Destroy();
    }

    /// <summary>The label template: a hit area the size of the balloon, the cream disc with the character, and the star.</summary>
    internal static SceneObject Build(SceneObject? parent)
    {
        var engine = parent!.Engine;
        var root = new SceneObject(engine, "ItemGameStudyPrefab", parent) { Size = new Vector2(230, 270) };
        Theme.HitCircle(root); // taps anywhere on the balloon count, not only on the disc
        Theme.PressButton(root, 0.92f);
        var audio = root.AddComponent<AudioPlayer>();

        var ringObj = Theme.Element("hintRing", root, new Vector2(150, 150), new Vector2(0, 4));
        var ring = Theme.Ring(ringObj, Rgba.White, 8);
        ringObj.SetActive(false);
        var word = Theme.Element("wordNode", root, new Vector2(140, 140), new Vector2(0, 4));
        word.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var disc = Theme.Disc(word, Theme.Paper, Rgba.White, 6, 0.18f, 5, 12);
        var textObj = Theme.Element("textWord", word, new Vector2(140, 140), new Vector2(0, 4));
        var text = Theme.Label(textObj, "", 88, Theme.Ink, TextAlign.MiddleCenter, true);

        var star = Theme.Element("starBorder", root, new Vector2(66, 66), new Vector2(58, 58));
        star.AddComponent<StarGlyph>();

        var label = new ItemGameStudyPrefab { starBorder = star, wordNode = word, audioSource = audio, textWord = text, hintRing = ring };
        root.AddComponent(label);
        return root;
    }
}
