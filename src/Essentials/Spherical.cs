/*
 * Converts points between Cartesian vectors and a radius with two angles, and does arithmetic on
 * the latter. The two static conversions hold the trigonometry; the vector overloads, ToCartesian
 * and the implicit operators all end in them. Angles are stored as given and never wrapped, so one
 * point can have several representations.
 */
using System.Globalization;
using System.Numerics;

namespace Essentials;

/// <summary>
/// Spherical coordinates: radius, elevation from the x/z plane towards +y, and polar angle in the x/z plane from +x
/// towards +z (radians).
/// </summary>
public struct Spherical : IEquatable<Spherical>
{
    public float r;
    public float e;
    public float p;

    public Spherical(float r, float e, float p) { this.r = r; this.e = e; this.p = p; }

    public static Vector3 SphericalToCartesian(float radius, float elevation, float polar)
    {
        // Length of the projection onto the x/z plane: radius 2 at elevation π/6 gives about 1.73,
        // with y = 1.
        float a = radius * MathF.Cos(elevation);
        return new Vector3(a * MathF.Cos(polar), radius * MathF.Sin(elevation), a * MathF.Sin(polar));
    }

    public static Vector3 SphericalToCartesian(Spherical s) => SphericalToCartesian(s.r, s.e, s.p);

    public static Spherical CartesianToSpherical(float x, float y, float z)
    {
        // Atan only covers -π/2 to π/2, so points with negative x get half a turn added: (-1, 0,
        // 1) gives -π/4 + π = 3π/4.
        float offset = 0;
        // Keeps z / x from dividing by zero; with z = 1 the quotient overflows to infinity and
        // Atan returns π/2.
        if (EssMath.EqualTo(x, 0)) x = float.Epsilon;
        else if (x < 0) offset = MathF.PI;
        float r = MathF.Sqrt(x * x + y * y + z * z);
        return new Spherical(r, MathF.Asin(y / r), MathF.Atan(z / x) + offset);
    }

    public static Spherical CartesianToSpherical(Vector3 v) => CartesianToSpherical(v.X, v.Y, v.Z);

    public readonly Vector3 ToCartesian() => SphericalToCartesian(r, e, p);

    /// <summary>
    /// Adds component by component, which is not the sum of the two points as vectors.
    /// </summary>
    public static Spherical operator +(Spherical a, Spherical b) => new(a.r + b.r, a.e + b.e, a.p + b.p);
    public static Spherical operator -(Spherical a, Spherical b) => new(a.r - b.r, a.e - b.e, a.p - b.p);
    /// <summary>Scaling changes the radius only.</summary>
    public static Spherical operator *(Spherical a, float k) => new(a.r * k, a.e, a.p);
    public static Spherical operator *(float k, Spherical a) => new(a.r * k, a.e, a.p);
    public static Spherical operator /(Spherical a, float k) => new(a.r / k, a.e, a.p);

    /// <summary>
    /// Angles are compared as stored, so polar 0 and 2π differ.
    /// </summary>
    public static bool operator ==(Spherical a, Spherical b)
        => EssMath.EqualTo(a.r, b.r) && EssMath.EqualTo(a.e, b.e) && EssMath.EqualTo(a.p, b.p);
    public static bool operator !=(Spherical a, Spherical b) => !(a == b);

    public readonly bool Equals(Spherical other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Spherical s && this == s;

    public override readonly int GetHashCode()
    {
        // Overflow wraps here even in a build with checked arithmetic.
        unchecked { return ((17 * 23 + r.GetHashCode()) * 23 + e.GetHashCode()) * 23 + p.GetHashCode(); }
    }

    public override readonly string ToString()
        => string.Format(CultureInfo.InvariantCulture, "Radius: {0} Elevation: {1} Polar: {2}", r, e, p);

    public static explicit operator string(Spherical s) => s.ToString();
    public static implicit operator Vector3(Spherical s) => s.ToCartesian();
    public static implicit operator Spherical(Vector3 v) => CartesianToSpherical(v);
}
