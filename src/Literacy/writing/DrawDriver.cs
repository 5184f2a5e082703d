/*
 * Turns pointer input into strokes on a Draw component. Start prepares the paint texture and
 * brush, then Update polls the pointer: a press sets the stroke's first point, and a held button
 * paints from the last point to the current one. The colour and size kept here are pushed to the
 * brush when changed.
 */
using Literacy.Platform;

namespace Framework.CharacterWriter;

/// <summary>Free drawing: paints wherever the pointer moves while its button is held.</summary>
public sealed class DrawDriver : Component
{
    public Draw drawComponent { get; private set; } = null!;
    public SceneObject? canvasRect { get; private set; }
    public Rgba brushColor { get; private set; } = new(0, 0, 0, 1);
    /// <summary>Painting is off while there is no camera.</summary>
    public Camera? MyCamera { get; private set; }
    public int size { get; private set; } = 500;
    public IReadOnlyList<Rgba> myColor { get; } =
    [
        new(0, 0, 0, 1),
        new(1, 0, 0, 1),
        new(0, 1, 0, 1),
        new(1, 0.92156863f, 0.015686275f, 1),
    ];

    /// <summary>Adds a driver for draw, with the node whose canvas gives the render mode and the camera that enables painting.</summary>
    public static DrawDriver AddTo(SceneObject node, Draw draw, SceneObject? canvasRect, Camera? camera)
    {
        var driver = node.AddComponent<DrawDriver>();
        driver.drawComponent = draw;
        driver.canvasRect = canvasRect;
        driver.MyCamera = camera;
        return driver;
    }

    protected override void Start()
    {
        drawComponent.Init(canvasRect?.GetComponent<Canvas>(), MyCamera);
        // Has to follow Init, which resets the brush to black at size 100; it also reapplies a
        // colour or size chosen before Start ran.
        drawComponent.SetProperty(brushColor, size);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        // Handled before the hold so a new stroke does not join up with the end of the last; when
        // both are true in one frame, DrawLine paints a dot.
        if (input.PointerPressed) DrawStart();
        if (input.PointerHeld) DrawLine();
    }

    public void DrawStart()
    {
        if (MyCamera == null) return;
        var p = Engine.Input.PointerPosition;
        drawComponent.StartWrite(new System.Numerics.Vector3(p, 0));
    }

    public void DrawLine()
    {
        if (MyCamera == null) return;
        var p = Engine.Input.PointerPosition;
        drawComponent.Writing(new System.Numerics.Vector3(p, 0));
    }

    public void DrawEnd() { }

    public void ChangeColor(int colorIndex)
    {
        // Valid indexes are 0 to 3; anything else is logged and the current colour stays.
        if (colorIndex < 0 || colorIndex >= myColor.Count)
        {
            Log.Error("input color Error");
            return;
        }
        brushColor = myColor[colorIndex];
        drawComponent.SetProperty(brushColor);
    }

    public void ChangeSize(int s)
    {
        size = s;
        drawComponent.SetProperty(size);
    }

    public void Clear() => drawComponent.Clear();
}
