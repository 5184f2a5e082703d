using System.Numerics;

namespace Literacy.Platform;

/// <summary>
/// A 64-bit signature folded value by value: equal inputs in the same order give the same signature.
/// Tells a still picture from a changed one (panels, meshes) without keeping what was drawn.
/// </summary>
internal static class Signature64
{
    public const ulong Start = 14695981039346656037UL;

    // FNV-1a over the value's eight bytes at once, then a shift so nearby floats spread
    public static ulong Mix(ulong h, ulong v)
    {
        h = (h ^ v) * 1099511628211UL;
        return h ^ (h >> 29);
    }

    public static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToUInt32Bits(v));
    public static ulong Mix(ulong h, int v) => Mix(h, unchecked((ulong)(uint)v));
    public static ulong Mix(ulong h, Vector2 v) => Mix(Mix(h, v.X), v.Y);
    public static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);
    public static ulong Mix(ulong h, Vector4 v) => Mix(Mix(Mix(Mix(h, v.X), v.Y), v.Z), v.W);
    public static ulong Mix(ulong h, Rgba c) => Mix(Mix(Mix(Mix(h, c.R), c.G), c.B), c.A);

    public static ulong Mix(ulong h, Matrix4x4 m)
    {
        h = Mix(Mix(Mix(Mix(h, m.M11), m.M12), m.M13), m.M14);
        h = Mix(Mix(Mix(Mix(h, m.M21), m.M22), m.M23), m.M24);
        h = Mix(Mix(Mix(Mix(h, m.M31), m.M32), m.M33), m.M34);
        return Mix(Mix(Mix(Mix(h, m.M41), m.M42), m.M43), m.M44);
    }

    public static ulong Mix(ulong h, string s)
    {
        h = Mix(h, s.Length);
        foreach (var ch in s) h = Mix(h, (ulong)ch);
        return h;
    }

    /// <summary>The object itself (not its contents): two different objects almost surely differ.</summary>
    public static ulong MixIdentity(ulong h, object? o) => Mix(h, o == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o));
}
