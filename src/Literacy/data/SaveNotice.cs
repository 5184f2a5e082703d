using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Tells the family when progress is not safe: a tip when the settings file had to be set aside,
/// and, for as long as nothing can be saved, a small note at the top of the screen (the child
/// keeps playing; progress is kept until the app closes).
/// </summary>
public sealed class SaveNotice : Component
{
    public const string NoteText = "学习记录暂时保存不了";
    public const string SetAsideTip = "学习记录读不出来，已另存一份";

    private SceneObject? _note;
    private SceneObject? _canvas;
    private bool _toldSetAside;
    private bool _toldFailing;

    private SettingsStore Store => Engine.Settings;

    protected override void Update()
    {
        var ui = UIManager.Instance;
        if (_canvas == null || !_canvas.IsAlive) _canvas = Engine.Find(Theme.CanvasName);
        var canvas = _canvas;
        if (ui == null || canvas == null) return;
        if (!_toldSetAside && Store.StartedFromDefaults)
        {
            _toldSetAside = true;
            ui.showTips(SetAsideTip);
        }
        var failing = Store.SaveError != null;
        if (failing && !_toldFailing) ui.showTips(NoteText);
        _toldFailing = failing;
        if (failing && (_note == null || !_note.IsAlive)) _note = BuildNote(canvas);
        if (_note == null || !_note.IsAlive) return;
        _note.SetActive(failing);
        if (failing && _note.Parent != null && _note.SiblingIndex != _note.Parent.Children.Count - 1) _note.SetAsLastSibling();
    }

    private static SceneObject BuildNote(SceneObject canvas)
    {
        var note = Theme.Element("SaveNotice", canvas, new Vector2(520, 64), new Vector2(0, Canvas.ReferenceHeight / 2f - 52f));
        Theme.RoundedBox(note, Theme.Paper.WithAlpha(0.92f), 32f, Theme.Close, 3f).RaycastTarget = false;
        var label = Theme.Element("labNote", note, new Vector2(480, 64));
        Theme.Label(label, NoteText, Theme.BodySize - 6, Theme.Ink);
        return note;
    }
}
