using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Pans the home camera along the row of lessons: one finger drags it at once, a release lets it
/// glide on, and it never leaves the stretch between the two markers. The sky turns with it.
/// </summary>
public sealed class CameraMove : Component
{
    public SceneObject startPos { get; private set; } = null!;
    public SceneObject endPos { get; private set; } = null!;
    public Camera homeCamera { get; private set; } = null!;

    /// <summary>The camera it pans and the two markers that bound the pan, handed over once by the scene.</summary>
    internal void Attach(Camera homeCamera, SceneObject startPos, SceneObject endPos) =>
        (this.homeCamera, this.startPos, this.endPos) = (homeCamera, startPos, endPos);
    public float mDistanceNum { get; private set; }
    public bool isAutoMove { get; private set; }
    private float autoMoveSpeed = -0.1f;

    private Tween? _glide;

    private SceneObject Rig => homeCamera.Owner;

    // after the frame's other updates, so the pan sees this frame's input and tweens
    protected override void LateUpdate()
    {
        var manager = LiteracyManager.Instance;
        if (manager == null || manager.mUIModel != UIModel.HomeNode) return;
        if (Engine.UI.IsPointerOverUI || Engine.UI.PressTakenByUI) return;
        touchUpdate();
        if (isAutoMove) RotateSkybox(autoMoveSpeed);
    }

    public void touchUpdate()
    {
        var input = Engine.Input;
        if (input.TouchCount != 1) return;
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Moved:
            {
                StopGlide(); // the finger has the map again
                var d = ReferencePixels(touch.DeltaPosition.X) / 100f;
                Rig.WorldPosition = getToPos(d);
                RotateSkybox(d / 10f);
                break;
            }
            case TouchPhase.Ended:
                mDistanceNum = touch.DeltaPosition.X;
                StopGlide();
                var glide = ReferencePixels(mDistanceNum) * 0.5f;
                _glide = Rig.TweenPosition(getToPos(glide), 0.5f).OnComplete(moveFinish);
                isAutoMove = true;
                autoMoveSpeed = glide / 300f;
                break;
        }
    }

    // The drag figures were made for a 1920-pixel-wide screen: a finger movement counts as that many
    // pixels of such a screen, so the map follows the finger alike at any window size.
    private static float ReferencePixels(float screenPixels) => screenPixels * Define.screen_width_ratio;

    /// <summary>The camera moved x units towards smaller x, clamped to the markers.</summary>
    public Vector3 getToPos(float x)
    {
        var p = Rig.WorldPosition;
        var value = p.X - x;
        var min = startPos.WorldPosition.X;
        var max = endPos.WorldPosition.X;
        if (value <= min) value = min;
        if (value >= max) value = max;
        return new Vector3(value, p.Y, p.Z);
    }

    public void refreshPos(SceneObject? obj)
    {
        if (obj == null) return;
        StopGlide();
        _glide = Rig.TweenWorldX(obj.WorldPosition.X, 0.5f).OnComplete(moveFinish);
        isAutoMove = true;
    }

    public void moveFinish() => isAutoMove = false;

    private void StopGlide()
    {
        if (_glide is { IsRunning: true })
        {
            _glide.Kill();
            moveFinish();
        }
        _glide = null;
    }

    public void RotateSkybox(float posX)
    {
        var sky = World3D.For(Engine).Skybox;
        if (sky == null) return;
        sky.SetFloat("_Rotation", sky.GetFloat("_Rotation") + posX * -1.1f);
    }
}
