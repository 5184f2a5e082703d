using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Closes a panel with the Escape key, as on any desktop dialog: only the topmost panel under the UI
/// root answers, and not while a text field had the keyboard (there Escape first leaves the field).
/// </summary>
public sealed class EscapeToClose : Component
{
    public Action? OnEscape { get; private set; }

    /// <summary>What Escape does here, handed over once by the panel's builder.</summary>
    internal void Attach(Action onEscape) => OnEscape = onEscape;
    private bool _fieldWasFocused;

    protected override void Update()
    {
        if (!Engine.Input.KeyPressed(Key.Escape) || _fieldWasFocused || !IsTopmost()) return;
        OnEscape?.Invoke();
    }

    // read after every field has handled its keys, so the next frame knows whether one had the keyboard
    protected override void LateUpdate() => _fieldWasFocused = Engine.UI.Focused != null;

    private bool IsTopmost()
    {
        var parent = Owner.Parent;
        if (parent == null) return true;
        var siblings = parent.Children;
        for (var i = siblings.Count - 1; i >= 0; i--)
        {
            var s = siblings[i];
            if (s == Owner) return true;
            if (s.IsAlive && s.ActiveSelf && IsPanel(s)) return false;
        }
        return true;
    }

    // an open panel or popup above this one; tips and the idle waiting overlay do not count
    private static bool IsPanel(SceneObject o)
    {
        if (o.GetComponent<UINetWaiting>() != null) return UINetWaiting.isVisible();
        if (o.GetComponent<Popup>() != null) return true;
        return UIManager.Instance != null && UIManager.Instance.m_UIMap.ContainsValue(o);
    }
}
