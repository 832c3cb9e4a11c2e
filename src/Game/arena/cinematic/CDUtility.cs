using System.Numerics;
using Engine;

namespace Talonvale.CinematicDirector;

/// <summary>
/// Geometry shared by the round and the behaviours. The floor is the XZ plane, Y is up. A rooster faces its local +Z;
/// "local points" are given as (right, up, forward) in its own frame, so right is its local -X in this right-handed world.
/// </summary>
public static class CDUtility
{
    public static float MapRange(float value, float oldMin, float oldMax, float newMin, float newMax)
        => (value - oldMin) / (oldMax - oldMin) * (newMax - newMin) + newMin;

    public static Vector3 GetMidPoint(Transform a, Transform b) => GetMidPoint(a.Position, b.Position);
    public static Vector3 GetMidPoint(Vector3 a, Vector3 b) => a + (b - a) / 2f;

    /// <summary>Where the line through Point1-Point2 crosses the line through Point1a-Point2a on the floor; not finite for parallel lines or a line along Z.</summary>
    public static Vector3 GetIntersectionZ(Vector3 point1, Vector3 point2, Vector3 point1a, Vector3 point2a)
    {
        float e = (point2a.Z - point1a.Z) / (point2a.X - point1a.X);
        float d = point1a.Z - point1a.X * e;
        float m = (point2.Z - point1.Z) / (point2.X - point1.X);
        float x = (d - (point1.Z - point1.X * m)) / (m - e);
        float z = d + e * x;
        return new Vector3(x, 0, z);
    }

    /// <summary>True when the point lies on the segment A-B (within 0.1 of the straight length).</summary>
    public static bool withinLine(Vector3 a, Vector3 b, Vector3 point)
    {
        float sum = Vector3.Distance(a, point) + Vector3.Distance(b, point);
        float ab = Vector3.Distance(a, b);
        return sum >= ab - 0.1f && sum <= ab + 0.1f;
    }

    /// <summary>The four points of a path move, in the tween's order: start, control near the end, control near the start, end.</summary>
    public static Vector3[] bezierPathHelper(Vector3 from, Vector3 to, Vector3 modifier, bool sharpCurve)
        => sharpCurve
            ? [from, modifier, modifier, to]
            : [from, GetMidPoint(modifier, to), GetMidPoint(from, modifier), to];

    /// <summary>The two-modifier form: <paramref name="modifierNearEnd"/> bends the path's end, <paramref name="modifierNearStart"/> its start.</summary>
    public static Vector3[] bezierPathHelper(Vector3 from, Vector3 to, Vector3 modifierNearEnd, Vector3 modifierNearStart, bool sharpCurve)
        => sharpCurve
            ? [from, modifierNearEnd, modifierNearStart, to]
            : [from, GetMidPoint(modifierNearEnd, to), GetMidPoint(from, modifierNearStart), to];

    public static float DirectionX(Vector3 forwardVector, Vector3 targetPosition, Vector3 upVector)
        => MathF.Sign(Vector3.Dot(Vector3.Cross(forwardVector, targetPosition), upVector));

    public static float NormalizedFrameToTime(float normalizedFrame, float clipLength) => normalizedFrame * 100f * clipLength / 100f;

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < 0) angle += 360;
        return angle > 180 ? MathF.Max(angle, min + 360) : MathF.Min(angle, max);
    }

    // ---------------------------------------------------------------- the rooster's frame

    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);
    public static Vector3 Forward(Transform t) => Forward(t.Rotation);
    public static Vector3 Right(Transform t) => Vector3.Transform(-Vector3.UnitX, t.Rotation);

    /// <summary>The world point at (right, up, forward) in the transform's frame, in world units (its scale aside).</summary>
    public static Vector3 LocalPoint(Transform t, float right, float up, float forward)
        => t.Position + Vector3.Transform(new Vector3(-right, up, forward), t.Rotation);

    /// <summary>The yaw-only rotation whose forward points along the floor direction; identity for no direction.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        if (direction.X * direction.X + direction.Z * direction.Z < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));
    }

    public static Quaternion Facing(Vector3 from, Vector3 to) => LookRotation(to - from);

    /// <summary>Yaw in degrees of a rotation's forward, 0 along +Z.</summary>
    public static float Yaw(Quaternion q)
    {
        var f = Forward(q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    public static Quaternion FromYaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>Degrees from the rooster's forward to the direction of <paramref name="target"/>, positive to its right.</summary>
    public static float SignedLookAngle(Transform rooster, Vector3 target)
    {
        var f = Forward(rooster); f.Y = 0;
        var d = target - rooster.Position; d.Y = 0;
        if (f.LengthSquared() < 1e-12f || d.LengthSquared() < 1e-12f) return 0;
        float a = MathF.Atan2(f.X, f.Z), b = MathF.Atan2(d.X, d.Z);
        float deg = (b - a) * 180f / MathF.PI;
        deg = ((deg + 540f) % 360f) - 180f;
        // A positive turn about +Y goes to the rooster's left in this frame, so right is the negative turn.
        return -deg;
    }

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    /// <summary>Spherical interpolation of positions: direction turns on the sphere, length moves linearly.</summary>
    public static Vector3 SlerpVector(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var na = a / la; var nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot);
        Vector3 dir;
        if (theta < 1e-4f) dir = Vector3.Normalize(Vector3.Lerp(na, nb, t));
        else
        {
            float s = MathF.Sin(theta);
            if (s < 1e-4f)
            {
                // Opposite directions: turn through any perpendicular.
                var axis = Vector3.Normalize(MathF.Abs(na.Y) < 0.9f ? Vector3.Cross(na, Vector3.UnitY) : Vector3.Cross(na, Vector3.UnitX));
                dir = Vector3.Transform(na, Quaternion.CreateFromAxisAngle(axis, theta * t));
            }
            else dir = na * (MathF.Sin((1 - t) * theta) / s) + nb * (MathF.Sin(t * theta) / s);
        }
        return dir * (la + (lb - la) * t);
    }

    /// <summary>A point moved towards a target by at most a distance.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDistance || len < 1e-9f) return target;
        return current + d / len * maxDistance;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

public class CDPositionParameter
{
    public Vector3 CurrentPosition, StartPosition, TargetPosition, CurvePosition;
    public float Incrementor;

    public void SetValues(Vector3 current, Vector3 start, Vector3 target, Vector3 curve, float incrementor)
    {
        CurrentPosition = current; StartPosition = start; TargetPosition = target; CurvePosition = curve; Incrementor = incrementor;
    }
}

public class CDReturnedPosition
{
    public Vector3 CurrentPosition;
    public float NormalizedPosition;
    public Vector3 rotateTarget;
}

public class CDRotationParameter(Quaternion start, Quaternion target, Quaternion current, float incrementor, float incrementorMax, float rotateSpeed)
{
    public Quaternion StartRotation = start, TargetRotation = target, CurrentRotation = current;
    public float Incrementor = incrementor, IncrementorMax = incrementorMax, RotateSpeed = rotateSpeed;
}

public class CDReturnedRotation
{
    public Quaternion currentRotation, targetRotation;
    public bool isCompleted;
}

/// <summary>Position steppers: each gives the new position and how far along the move it is.</summary>
public static class CDPosition
{
    static CDReturnedPosition Result(Vector3 position, Vector3 start, Vector3 target, Vector3 rotateTarget)
    {
        float total = Vector3.Distance(start, target);
        // A move whose start is its target is as far along as it will get.
        float normalized = total < 1e-6f ? 1f : Vector3.Distance(start, position) / total;
        return new CDReturnedPosition { CurrentPosition = position, NormalizedPosition = normalized, rotateTarget = rotateTarget };
    }

    public static CDReturnedPosition Lerp(Vector3 current, Vector3 start, Vector3 target, float t)
        => Result(Vector3.Lerp(start, target, Math.Clamp(t, 0, 1)), start, target, Vector3.Zero);

    public static CDReturnedPosition SlerpCurve(Vector3 current, Vector3 start, Vector3 target, Vector3 curve, float t)
    {
        var a = CDUtility.SlerpVector(start, curve, t);
        var b = CDUtility.SlerpVector(curve, target, t);
        return Result(CDUtility.SlerpVector(a, b, t), start, target, b);
    }

    /// <summary>Cubic Bézier over the control order start, curve2, curve, target.</summary>
    public static CDReturnedPosition LerpCurve(Vector3 current, Vector3 start, Vector3 target, Vector3 curve, Vector3 curve2, float t)
    {
        t = Math.Clamp(t, 0, 1);
        var a = Vector3.Lerp(start, curve2, t);
        var b = Vector3.Lerp(curve2, curve, t);
        var c = Vector3.Lerp(curve, target, t);
        var ab = Vector3.Lerp(a, b, t);
        var bc = Vector3.Lerp(b, c, t);
        return Result(Vector3.Lerp(ab, bc, t), start, target, bc);
    }

    public static CDReturnedPosition MoveTowards(Vector3 current, CDPositionParameter p, float speed)
        => Result(CDUtility.MoveTowards(current, p.TargetPosition, speed), p.StartPosition, p.TargetPosition, Vector3.Zero);
}

public static class CDRotation
{
    public static CDReturnedRotation SlerpRotate(CDRotationParameter p) => new()
    {
        currentRotation = Quaternion.Slerp(p.StartRotation, p.TargetRotation, Math.Clamp(p.Incrementor, 0, 1)),
        targetRotation = p.TargetRotation,
        isCompleted = p.Incrementor >= 1,
    };
}
