using System.Numerics;

namespace Literacy.Platform;

/// <summary>A body that stays where code puts it while kinematic and falls under gravity otherwise.</summary>
public sealed class RigidBody : Component
{
    public bool IsKinematic { get; set; } = true;
    public bool UseGravity { get; set; } = true;
    public Vector3 Velocity { get; set; }
    /// <summary>Set once the body has come to rest on the ground.</summary>
    public bool Grounded { get; internal set; }

    protected override void OnEnable() => Engine.Physics.Add(this);
    protected override void OnDisable() => Engine.Physics.Remove(this);
}

/// <summary>Integrates falling bodies in the fixed step, with a flat ground to land on.</summary>
public sealed class PhysicsWorld
{
    private readonly List<RigidBody> _bodies = new();
    private readonly Engine _engine;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    public float GroundY { get; set; } = float.NegativeInfinity;

    internal void Add(RigidBody b) { if (!_bodies.Contains(b)) _bodies.Add(b); }
    internal void Remove(RigidBody b) => _bodies.Remove(b);

    internal void Step(float dt)
    {
        foreach (var b in _bodies.ToArray())
        {
            if (b.IsKinematic || b.IsDestroyed || b.Grounded) continue;
            if (b.UseGravity) b.Velocity += Gravity * dt;
            var p = b.Owner.WorldPosition + b.Velocity * dt;
            if (p.Y <= GroundY)
            {
                p.Y = GroundY;
                b.Velocity = Vector3.Zero;
                b.Grounded = true;
            }
            b.Owner.WorldPosition = p;
        }
    }
}
