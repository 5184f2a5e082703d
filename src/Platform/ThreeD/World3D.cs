using System.Numerics;
using System.Runtime.CompilerServices;

namespace Literacy.Platform;

/// <summary>
/// The 3D state of one engine: its enabled cameras and mesh renderers, the sky material and the
/// light. Kept per engine so tests running side by side never share it.
/// </summary>
public sealed class World3D
{
    private static readonly ConditionalWeakTable<Engine, World3D> Worlds = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();

    public static World3D For(Engine engine) => Worlds.GetValue(engine, _ => new World3D());

    /// <summary>The sky drawn behind cameras that clear to the sky; its float "_Rotation" turns it.</summary>
    public Material? Skybox { get; set; }

    /// <summary>Direction the sunlight travels (world space).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.55f));
    public Rgba LightColor { get; set; } = new(1f, 0.97f, 0.9f);
    public Rgba AmbientColor { get; set; } = new(0.62f, 0.7f, 0.82f);

    private readonly List<Camera> _drawOrder = new();

    /// <summary>Enabled cameras on active objects, lowest depth first (drawing order). The list is
    /// reused (it is asked for twice a frame): it holds until the next call.</summary>
    public List<Camera> CamerasInDrawOrder()
    {
        var list = _drawOrder;
        list.Clear();
        foreach (var c in _cameras)
            if (c.IsActiveAndEnabled) list.Add(c);
        list.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        return list;
    }

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    /// <summary>Counts the renderers added and removed, so a change of what the world holds is seen without walking it.</summary>
    public int RenderersVersion { get; private set; }

    internal void AddRenderer(MeshRenderer r) { if (!_renderers.Contains(r)) { _renderers.Add(r); RenderersVersion++; } }
    internal void RemoveRenderer(MeshRenderer r) { if (_renderers.Remove(r)) RenderersVersion++; }
}
