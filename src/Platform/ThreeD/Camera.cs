using System.Numerics;

namespace Literacy.Platform;

public enum CameraClear { Sky, SolidColor, DepthOnly }

/// <summary>
/// A perspective camera at its object's placement, looking down its local −z with +y up.
/// Enabled cameras draw in increasing depth, each into the screen's game viewport or into its
/// target texture. Screen points have their origin at the bottom left, in pixels.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 45f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 400f;
    /// <summary>Cameras draw from the lowest depth up.</summary>
    public float Depth { get; set; }
    /// <summary>Layers drawn (see <see cref="RenderLayers"/>).</summary>
    public int CullingMask { get; set; } = RenderLayers.Everything;
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Rgba BackgroundColor { get; set; } = new(0.56f, 0.83f, 1f);
    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Size in pixels of what the camera draws into.</summary>
    public int PixelWidth => TargetTexture?.Width ?? Math.Max(1, Engine.ScreenWidth);
    public int PixelHeight => TargetTexture?.Height ?? Math.Max(1, Engine.ScreenHeight);
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>World to camera space (row vectors, as System.Numerics).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Owner.WorldRotation) * Matrix4x4.CreateTranslation(Owner.WorldPosition);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space, depth mapped to −1..1 as OpenGL expects (row vectors).</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClip, FarClip);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>
    /// A world point as a screen point: x and y in pixels from the bottom left of what the camera
    /// draws into, z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewPoint = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(viewPoint, 1), ProjectionMatrix);
        var depth = -viewPoint.Z;
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, depth);
        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector3((ndcX * 0.5f + 0.5f) * PixelWidth, (ndcY * 0.5f + 0.5f) * PixelHeight, depth);
    }

    /// <summary>The ray from the camera through a screen point: origin and unit direction in world space.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var ndc = new Vector2(screen.X / PixelWidth * 2 - 1, screen.Y / PixelHeight * 2 - 1);
        var f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var dirCamera = new Vector3(ndc.X * Aspect / f, ndc.Y / f, -1);
        var dir = Vector3.Normalize(Vector3.Transform(dirCamera, Owner.WorldRotation));
        return (Owner.WorldPosition, dir);
    }

    /// <summary>Whether a world-space sphere may be seen (a conservative frustum test).</summary>
    public bool MayBeVisible(BoundingSphere sphere)
    {
        var p = Vector3.Transform(sphere.Center, ViewMatrix);
        var depth = -p.Z;
        var r = sphere.Radius;
        if (depth + r < NearClip || depth - r > FarClip) return false;
        var tanY = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var tanX = tanY * Aspect;
        // distance from the side planes through the eye
        var cy = 1f / MathF.Sqrt(1 + tanY * tanY);
        var cx = 1f / MathF.Sqrt(1 + tanX * tanX);
        if ((MathF.Abs(p.X) - depth * tanX) * cx > r) return false;
        if ((MathF.Abs(p.Y) - depth * tanY) * cy > r) return false;
        return true;
    }

    protected override void OnEnable() => World3D.For(Engine).AddCamera(this);

    protected override void OnDisable() => World3D.For(Engine).RemoveCamera(this);
}
