using Literacy.Platform;

namespace Framework.CharacterWriter;

/// <summary>Free drawing: paints wherever the pointer moves while its button is held.</summary>
public sealed class DrawDriver : Component
{
    public Draw drawComponent = null!;
    public SceneObject? canvasRect;
    public Rgba brushColor = new(0, 0, 0, 1);
    public Camera? MyCamera;
    public int size = 500;
    public Rgba[] myColor =
    [
        new(0, 0, 0, 1),
        new(1, 0, 0, 1),
        new(0, 1, 0, 1),
        new(1, 0.92156863f, 0.015686275f, 1),
    ];

    protected override void Start()
    {
        drawComponent.Init(canvasRect?.GetComponent<Canvas>(), MyCamera);
        drawComponent.SetProperty(brushColor, size);
    }

    protected override void Update()
    {
        var input = Engine.Input;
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
        if (colorIndex < 0 || colorIndex >= myColor.Length)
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
