namespace Literacy.Platform;

/// <summary>
/// Makes a model glow softly, flashing between two colours. The colour goes to the "_FlashColor"
/// property of the materials of every mesh renderer under the object (the lit shader adds it as a
/// rim glow, its alpha the strength), so the model's own colours stay readable.
/// </summary>
public sealed class HighlightFlash : Component
{
    public const string Property = "_FlashColor";

    private readonly List<Material> _materials = new();
    private float _phase;

    public bool IsFlashing { get; private set; }
    public Rgba ColorA { get; private set; }
    public Rgba ColorB { get; private set; }
    /// <summary>Full cycles A → B → A per second.</summary>
    public float Frequency { get; private set; }
    /// <summary>How strongly the glow shows (0..1).</summary>
    public float Strength { get; set; } = 0.45f;
    /// <summary>The colour of the current frame (alpha is the strength).</summary>
    public Rgba Current { get; private set; } = Rgba.Clear;

    public void FlashingOn(Rgba a, Rgba b, float frequency)
    {
        ColorA = a;
        ColorB = b;
        Frequency = frequency;
        _phase = 0;
        IsFlashing = true;
        CollectMaterials();
        Apply();
    }

    /// <summary>The blend between A (0) and B (1) at a phase in seconds: a smooth cosine, no hard steps.</summary>
    public static float BlendAt(float seconds, float frequency) => 0.5f - 0.5f * MathF.Cos(MathF.Tau * frequency * seconds);

    private void CollectMaterials()
    {
        _materials.Clear();
        foreach (var r in Owner.GetComponentsInChildren<MeshRenderer>(true))
            if (r.Material != null && !_materials.Contains(r.Material)) _materials.Add(r.Material);
    }

    private void Apply()
    {
        var c = Rgba.Lerp(ColorA, ColorB, BlendAt(_phase, Frequency));
        Current = c with { A = c.A * Strength };
        foreach (var m in _materials) m.SetColor(Property, Current);
    }

    protected override void Update()
    {
        if (!IsFlashing) return;
        _phase += Time.Delta;
        Apply();
    }
}
