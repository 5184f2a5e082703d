/*
 * Drives one animal on the map: Build assembles its objects and components, moveLevelPos starts a
 * flight, and moveFinish ends it when the tween completes. The methods steer the pose indirectly,
 * through the animator's two bools and the owner's yaw, which FlyerRig reads in LateUpdate to move
 * wings, body and heading. The animator field is assigned in Build alone, so the other methods
 * need a player made there.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>One selectable animal on the map: it hovers on the current lesson and flies between nodes.</summary>
public sealed class Player : Component
{
    public static readonly Rgba FlashBlue = new(0, 0, 1, 1);
    public static readonly Rgba FlashGreen = new(0, 1, 0, 1);

    public Animator animator { get; private set; } = null!;
    public HighlightFlash? highlight { get; private set; }

    protected override void Start() => animator.SetBool("Fly Idle", true);

    public void showModel()
    {
        Owner.SetActive(true);
        animator.SetBool("Fly Idle", true);
        highlight?.FlashingOn(FlashBlue, FlashGreen, 0.5f);
    }

    public void moveLevelPos(Vector3 toPos, int disLevel)
    {
        if (toPos.X < Owner.WorldPosition.X)
        {
            var e = Owner.LocalEulerAngles;
            // FlyerRig turns this yaw into a heading of 180 + 100 = 280 degrees, against 45 for
            // the resting 135. A target to the right, or at the same X, keeps the current yaw.
            Owner.LocalEulerAngles = new Vector3(e.X, -100f, e.Z);
        }
        // The duration grows with the distance in levels: 3 levels give 3 * 0.6 = 1.8.
        Owner.TweenPosition(toPos, disLevel * 0.6f).OnComplete(moveFinish);
        animator.SetBool("Fly Forward", true);
    }

    public void moveFinish()
    {
        var e = Owner.LocalEulerAngles;
        Owner.LocalEulerAngles = new Vector3(e.X, 135f, e.Z);
        // "Fly Idle" is still true from Start, so clearing this bool leads the controller back to
        // hovering and not to "Idle".
        animator.SetBool("Fly Forward", false);
        // Posted last, so a listener finds the animal already turned back and out of forward
        // flight.
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.playerMoveActionFinish);
    }

    /// <summary>
    /// Builds a flying animal: the player object (turned by the map) holding a rig that the pose code
    /// moves, the body and wing meshes, a soft shadow on the ground and the highlight glow.
    /// </summary>
    internal static Player Build(Engine engine, string name, SceneObject parent, HomeModels.AnimalParts parts, float size, int layer = RenderLayers.Default)
    {
        var root = new SceneObject(engine, name, parent) { LocalEulerAngles = new Vector3(0, 135f, 0) };
        // FlyerRig looks up the Animator in its Awake, so the animator goes on the root before Rig
        // adds that component.
        var animator = root.AddComponent<Animator>();
        animator.Controller = FlyerRig.FlyController();
        var player = root.AddComponent<Player>();
        player.animator = animator;
        var rigged = Rig(engine, root, parts, size, layer);
        // The shadow hangs on the root and not on the rig, so it neither bobs nor lifts with the
        // body; size must therefore be applied here by hand.
        var shadow = new SceneObject(engine, "shadow", root) { LocalPosition = new Vector3(0, 0.03f, 0), LocalScale = new Vector3(0.6f * size, 1, 0.5f * size) };
        var sr = shadow.AddComponent<MeshRenderer>();
        sr.Mesh = HomeModels.Shadow;
        sr.Material = rigged.Material;
        sr.Transparent = true;
        sr.Layer = layer;
        player.highlight = root.AddComponent<HighlightFlash>();
        return player;
    }

    /// <summary>The rig of an animal under root; returns the pose component (its material shared by every part).</summary>
    internal static (FlyerRig Rig, Material Material) Rig(Engine engine, SceneObject root, HomeModels.AnimalParts parts, float size, int layer)
    {
        var material = HomeModels.LitMaterial();
        var rig = new SceneObject(engine, "rig", root) { LocalScale = new Vector3(size) };
        Renderer(rig, parts.Body, material, layer);
        var flyer = root.AddComponent<FlyerRig>();
        SceneObject? left = null, right = null, tail = null;
        if (parts.Wing != null)
        {
            left = new SceneObject(engine, "wingL", rig) { LocalPosition = parts.WingLeftPivot };
            Renderer(left, parts.Wing, material, layer);
            right = new SceneObject(engine, "wingR", rig) { LocalPosition = parts.WingLeftPivot with { X = -parts.WingLeftPivot.X } };
            // The mirroring sits on a child, so the pivot that FlyerRig rotates keeps a plain
            // scale and simply takes the negated flap angle.
            var mirror = new SceneObject(engine, "mesh", right) { LocalScale = new Vector3(-1, 1, 1) };
            Renderer(mirror, parts.Wing, material, layer);
        }
        if (parts.Tail != null)
        {
            tail = new SceneObject(engine, "tail", rig) { LocalPosition = parts.TailPivot };
            Renderer(tail, parts.Tail, material, layer);
        }
        // FlyerRig uses rig without a null check in LateUpdate, so this must run before its first
        // frame; wings and tail may be null.
        flyer.Attach(rig, left, right, tail);
        return (flyer, material);
    }

    private static void Renderer(SceneObject o, Mesh mesh, Material material, int layer)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Layer = layer;
    }
}
