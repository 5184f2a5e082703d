using System.Numerics;
using Literacy.Platform;

namespace Framework.CharacterWriter;

/// <summary>
/// The paint layer: a 512 × 512 render texture shown by a raw image, painted by a brush pass on
/// the graphics processor from the last brush point to the current one.
/// </summary>
public sealed class Draw : Component
{
    /// <summary>
    /// The brush size that paints a line as wide as the whole texture. brush.fs divides _Size by the
    /// same 7000 (its radius is 0.5 * _Size / 7000 in texture units); change both together.
    /// </summary>
    public const float SizeSpan = 7000f;

    public const int TextureSize = 512;

    public RawImage rawImage { get; private set; } = null!;
    public Material brushMat { get; private set; } = null!;
    public Material clearMat { get; private set; } = null!;
    public Camera? m_uiCamera { get; private set; }
    public int m_renderMode { get; private set; }
    public float m_rawImageSizeX { get; private set; }
    public float m_rawImageSizeY { get; private set; }
    /// <summary>The current brush point.</summary>
    public Vector3 m_mousePos { get; private set; }
    /// <summary>The last brush point.</summary>
    public Vector3 m_lastMousePos { get; private set; }
    public RenderTexture? m_renderTex { get; private set; }

    /// <summary>Adds the canvas to the node of the raw image that shows it, with its brush and clearing passes.</summary>
    public static Draw AddTo(SceneObject node, RawImage rawImage, Material brushMat, Material clearMat)
    {
        var draw = node.AddComponent<Draw>();
        draw.rawImage = rawImage;
        draw.brushMat = brushMat;
        draw.clearMat = clearMat;
        return draw;
    }

    /// <summary>Takes a fresh, empty paint texture (giving the previous one back) and resets the brush to black, size 100.</summary>
    public void Init(Canvas? canvas, Camera? uiCamera)
    {
        m_uiCamera = uiCamera;
        m_renderMode = canvas?.RenderMode ?? 0;
        rawImage.Owner.SetActive(true);
        m_rawImageSizeX = rawImage.Owner.Size.X;
        m_rawImageSizeY = rawImage.Owner.Size.Y;
        // the previous texture is no longer shown anywhere, so it goes back to the pool
        Release();
        m_renderTex = RenderTexture.GetTemporary(Engine, TextureSize, TextureSize);
        // a pooled texture still holds what its last user painted (the character before)
        Clear();
        rawImage.Texture = m_renderTex;
        brushMat.SetColor("_Color", Rgba.Black);
        brushMat.SetFloat("_Size", 100);
    }

    /// <summary>Gives the paint texture back, if there is one.</summary>
    public void Release()
    {
        if (m_renderTex == null) return;
        if (rawImage != null && ReferenceEquals(rawImage.Texture, m_renderTex)) rawImage.Texture = null;
        RenderTexture.ReleaseTemporary(m_renderTex);
        m_renderTex = null;
    }

    public void SetProperty(Rgba brushColor, int size)
    {
        brushMat.SetColor("_Color", brushColor);
        brushMat.SetFloat("_Size", size);
    }

    public void SetProperty(Rgba brushColor) => brushMat.SetColor("_Color", brushColor);

    public void SetProperty(int size) => brushMat.SetFloat("_Size", size);

    /// <summary>Returns the whole paint texture to empty.</summary>
    public void Clear()
    {
        if (m_renderTex == null) return;
        Graphics.Blit(Engine, null, m_renderTex, clearMat);
    }

    public void StartWrite(Vector3 pos)
    {
        m_mousePos = pos;
        m_lastMousePos = pos;
    }

    public void Writing(Vector3 pos)
    {
        m_mousePos = pos;
        Paint();
        m_lastMousePos = pos;
    }

    public void WritingAuto(Vector3 pos)
    {
        m_mousePos = pos;
        PaintAuto();
        m_lastMousePos = pos;
    }

    /// <summary>One brush pass between two screen points.</summary>
    public void Paint() => Pass(GetUV(m_mousePos), GetUV(m_lastMousePos));

    /// <summary>One brush pass between two points of the character frame.</summary>
    public void PaintAuto() => Pass(GetUVAuto(m_mousePos), GetUVAuto(m_lastMousePos));

    private void Pass(Vector2 uv, Vector2 lastUv)
    {
        if (m_renderTex == null) return;
        brushMat.SetTexture("_Tex", m_renderTex);
        brushMat.SetVector("_UV", new Vector4(uv, 0, 0));
        brushMat.SetVector("_LastUV", new Vector4(lastUv, 0, 0));
        // the line can only change texels within its own reach, so only those are run
        var reach = 0.5f * brushMat.GetFloat("_Size") / SizeSpan + 4f / m_renderTex.Width;
        Graphics.Blit(Engine, m_renderTex, m_renderTex, brushMat, UVRegion.AroundSegment(uv, lastUv, reach));
    }

    /// <summary>A screen point to UV, taking the raw image's position as its centre, one pixel per layout unit.</summary>
    public Vector2 GetUV(Vector3 brushPos)
    {
        var world = rawImage.Owner.WorldPosition;
        var c = m_renderMode == 0 || m_uiCamera == null
            ? new Vector2(world.X, world.Y)
            : AsXY(m_uiCamera.WorldToScreenPoint(world));
        var d = new Vector2(brushPos.X, brushPos.Y) - c;
        Log.Info(d.X + "=======" + d.Y);
        return new Vector2(d.X / m_rawImageSizeX + 0.5f, d.Y / m_rawImageSizeY + 0.5f);
    }

    private static Vector2 AsXY(Vector3 v) => new(v.X, v.Y);

    /// <summary>A character-frame point to UV: the frame's origin is UV (0, 0).</summary>
    public Vector2 GetUVAuto(Vector3 brushPos) => new(brushPos.X / m_rawImageSizeX, brushPos.Y / m_rawImageSizeY);

    protected override void OnDestroy() => Release();
}
