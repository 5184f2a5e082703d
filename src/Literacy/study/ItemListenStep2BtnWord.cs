using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// A copy of the character that flies out of its slot and scatters, and flies home when tapped.
/// </summary>
public sealed class ItemListenStep2BtnWord : Component
{
    public const float ButtonSize = 150f;

    private Text textWord = null!;
    private Character m_characterData = null!;
    public int m_index { get; private set; }
    private SceneObject? m_inObj;

    /// <summary>Set once the button has landed from its scatter (a tap counts before that too, from the moment it shows).</summary>
    public bool IsWaiting { get; private set; }

    /// <summary>Set from the tap that sends it home until the next character.</summary>
    public bool IsPlaced => m_inObj != null;

    public void initData(Character characterData, int index, Vector3 pos)
    {
        m_characterData = characterData;
        m_index = index;
        m_inObj = null;
        IsWaiting = false;
        // A tween left from the previous round would keep changing the position and angle set
        // below.
        Owner.KillTweens();
        textWord.Content = characterData.character ?? "";
        Owner.LocalPosition = pos;
        Owner.LocalEulerAngles = Vector3.Zero;
        // Buttons 1 and 2 start at half scale because their slots are half-size tiles.
        if (index != 0) Owner.LocalScale = new Vector3(0.5f, 0.5f, 0f);
        Owner.SetActive(true);
    }

    public void outAnimation()
    {
        // a copy sent home before the scatter stays home
        if (IsPlaced) return;
        var area = Owner.Parent!.Size;
        float w = area.X, h = area.Y;
        var sys = Engine.System;
        var s = sys.Range(0, 2);
        var a = sys.Range(w / 2, w / 2 + 50);
        float x, y;
        switch (m_index)
        {
            case 0:
                x = s == 1 ? a : -a;
                y = sys.Range(10f, h / 2);
                break;
            case 1:
                x = -a;
                y = -sys.Range(50f, h / 2);
                break;
            default:
                x = a;
                y = -sys.Range(50f, h / 2);
                break;
        }
        var theta = sys.Range(-70, 70);
        Owner.TweenScale(Vector3.One, 0.2f);
        Owner.TweenLocalPosition(new Vector3(x, y, 0), 0.2f).OnComplete(() =>
        {
            if (!IsPlaced) IsWaiting = true;
        });
        Owner.TweenLocalEuler(new Vector3(0, 0, theta), 0.2f);
    }

    public void inAnimation(SceneObject inObj)
    {
        m_inObj = inObj;
        IsWaiting = false;
        Owner.KillTweens();
        var scale = m_index == 0 ? Vector3.One : new Vector3(0.5f, 0.5f, 1f);
        // The scale tween is the longest, so inFinish hangs on it; the button is in place 0.3 s
        // before the reveal.
        Owner.TweenScale(scale, 0.5f).OnComplete(inFinish);
        // This is a local position, so button and slot need the same parent space.
        Owner.TweenLocalPosition(inObj.LocalPosition, 0.2f);
        Owner.TweenLocalEuler(Vector3.Zero, 0.2f);
    }

    public void inFinish()
    {
        m_inObj?.GetComponent<ItemListenStep2Word>()?.inFinish();
        Owner.SetActive(false);
    }

    /// <summary>The button template: a round orange tile with the character in white.</summary>
    internal static ItemListenStep2BtnWord Build(SceneObject parent, int index)
    {
        var o = Theme.Element("itemBtnWord" + index, parent, new Vector2(ButtonSize, ButtonSize));
        Theme.RoundedBox(o, Theme.Primary, 40, Rgba.White, 6).Shadowed(new ShadowStyle(0.2f, 6, 16));
        Theme.PressButton(o);
        var label = Theme.Element("textWord", o, o.Size);
        var text = Theme.Label(label, "", ButtonSize * 0.64f, Rgba.White, TextAlign.MiddleCenter, true).InKai();
        var item = o.AddComponent<ItemListenStep2BtnWord>();
        item.textWord = text;
        item.m_index = index;
        return item;
    }
}
