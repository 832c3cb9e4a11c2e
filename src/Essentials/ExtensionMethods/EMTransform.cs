/*
 * Edits single axes of a transform through one shared routine, and also resets transforms and
 * picks the nearest or farthest of several. Each Add and Set member only names a part, a mode and
 * the axes it was given, and Edit reads that part, changes those axes and writes the whole vector
 * back. The Reset members assign fixed values directly and do not use Edit. GetNearest and
 * GetFarthest share Extreme, which compares world positions and changes nothing. No state is kept
 * between calls.
 */
using System.Numerics;
using Engine;

namespace Essentials.ExtensionMethods;

/// <summary>
/// Change chosen axes of a transform's position, rotation (Euler angles in degrees) or local scale; the other axes stay.
/// World space for Position and Rotation, the parent's space for the Local members.
/// </summary>
public static class EMTransform
{
    /// <summary>
    /// The true argument selects adding, and the named arguments select the axes. From (1, 2, 3),
    /// adding 10 on X and 5 on Z gives (11, 2, 8).
    /// </summary>
    public static void AddPositionX(this Transform t, float x) => Edit(t, Part.Position, true, x: x);
    public static void AddPositionXY(this Transform t, float x, float y) => Edit(t, Part.Position, true, x: x, y: y);
    public static void AddPositionXZ(this Transform t, float x, float z) => Edit(t, Part.Position, true, x: x, z: z);
    public static void AddPositionY(this Transform t, float y) => Edit(t, Part.Position, true, y: y);
    public static void AddPositionYZ(this Transform t, float y, float z) => Edit(t, Part.Position, true, y: y, z: z);
    public static void AddPositionZ(this Transform t, float z) => Edit(t, Part.Position, true, z: z);
    /// <summary>
    /// The offset is added to LocalPosition, so it runs along the parent's axes and not the
    /// world's.
    /// </summary>
    public static void AddPositionLocalX(this Transform t, float x) => Edit(t, Part.PositionLocal, true, x: x);
    public static void AddPositionLocalXY(this Transform t, float x, float y) => Edit(t, Part.PositionLocal, true, x: x, y: y);
    public static void AddPositionLocalXZ(this Transform t, float x, float z) => Edit(t, Part.PositionLocal, true, x: x, z: z);
    public static void AddPositionLocalY(this Transform t, float y) => Edit(t, Part.PositionLocal, true, y: y);
    public static void AddPositionLocalYZ(this Transform t, float y, float z) => Edit(t, Part.PositionLocal, true, y: y, z: z);
    public static void AddPositionLocalZ(this Transform t, float z) => Edit(t, Part.PositionLocal, true, z: z);
    /// <summary>
    /// Degrees are added to the Euler angle read back from the transform; this is not a turn about
    /// an axis composed onto the present rotation.
    /// </summary>
    public static void AddRotationX(this Transform t, float x) => Edit(t, Part.Rotation, true, x: x);
    public static void AddRotationXY(this Transform t, float x, float y) => Edit(t, Part.Rotation, true, x: x, y: y);
    public static void AddRotationXZ(this Transform t, float x, float z) => Edit(t, Part.Rotation, true, x: x, z: z);
    public static void AddRotationY(this Transform t, float y) => Edit(t, Part.Rotation, true, y: y);
    public static void AddRotationYZ(this Transform t, float y, float z) => Edit(t, Part.Rotation, true, y: y, z: z);
    public static void AddRotationZ(this Transform t, float z) => Edit(t, Part.Rotation, true, z: z);
    /// <summary>
    /// The same addition on the angles relative to the parent.
    /// </summary>
    public static void AddRotationLocalX(this Transform t, float x) => Edit(t, Part.RotationLocal, true, x: x);
    public static void AddRotationLocalXY(this Transform t, float x, float y) => Edit(t, Part.RotationLocal, true, x: x, y: y);
    public static void AddRotationLocalXZ(this Transform t, float x, float z) => Edit(t, Part.RotationLocal, true, x: x, z: z);
    public static void AddRotationLocalY(this Transform t, float y) => Edit(t, Part.RotationLocal, true, y: y);
    public static void AddRotationLocalYZ(this Transform t, float y, float z) => Edit(t, Part.RotationLocal, true, y: y, z: z);
    public static void AddRotationLocalZ(this Transform t, float z) => Edit(t, Part.RotationLocal, true, z: z);
    /// <summary>
    /// The amount is added and not multiplied: a scale of 2 with 0.5 added becomes 2.5. Scale has
    /// only local members here.
    /// </summary>
    public static void AddScaleLocalX(this Transform t, float x) => Edit(t, Part.ScaleLocal, true, x: x);
    public static void AddScaleLocalXY(this Transform t, float x, float y) => Edit(t, Part.ScaleLocal, true, x: x, y: y);
    public static void AddScaleLocalXZ(this Transform t, float x, float z) => Edit(t, Part.ScaleLocal, true, x: x, z: z);
    public static void AddScaleLocalY(this Transform t, float y) => Edit(t, Part.ScaleLocal, true, y: y);
    public static void AddScaleLocalYZ(this Transform t, float y, float z) => Edit(t, Part.ScaleLocal, true, y: y, z: z);
    public static void AddScaleLocalZ(this Transform t, float z) => Edit(t, Part.ScaleLocal, true, z: z);
    /// <summary>
    /// With false, the given numbers replace the named axes. From (1, 2, 3), setting X to 10 and Z
    /// to 5 gives (10, 2, 5).
    /// </summary>
    public static void SetPositionX(this Transform t, float x) => Edit(t, Part.Position, false, x: x);
    public static void SetPositionXY(this Transform t, float x, float y) => Edit(t, Part.Position, false, x: x, y: y);
    public static void SetPositionXZ(this Transform t, float x, float z) => Edit(t, Part.Position, false, x: x, z: z);
    public static void SetPositionY(this Transform t, float y) => Edit(t, Part.Position, false, y: y);
    public static void SetPositionYZ(this Transform t, float y, float z) => Edit(t, Part.Position, false, y: y, z: z);
    public static void SetPositionZ(this Transform t, float z) => Edit(t, Part.Position, false, z: z);
    public static void SetPositionLocalX(this Transform t, float x) => Edit(t, Part.PositionLocal, false, x: x);
    public static void SetPositionLocalXY(this Transform t, float x, float y) => Edit(t, Part.PositionLocal, false, x: x, y: y);
    public static void SetPositionLocalXZ(this Transform t, float x, float z) => Edit(t, Part.PositionLocal, false, x: x, z: z);
    public static void SetPositionLocalY(this Transform t, float y) => Edit(t, Part.PositionLocal, false, y: y);
    public static void SetPositionLocalYZ(this Transform t, float y, float z) => Edit(t, Part.PositionLocal, false, y: y, z: z);
    public static void SetPositionLocalZ(this Transform t, float z) => Edit(t, Part.PositionLocal, false, z: z);
    /// <summary>
    /// All three Euler angles are read and written back together, with only the named ones replaced
    /// by the given degrees.
    /// </summary>
    public static void SetRotationX(this Transform t, float x) => Edit(t, Part.Rotation, false, x: x);
    public static void SetRotationXY(this Transform t, float x, float y) => Edit(t, Part.Rotation, false, x: x, y: y);
    public static void SetRotationXZ(this Transform t, float x, float z) => Edit(t, Part.Rotation, false, x: x, z: z);
    public static void SetRotationY(this Transform t, float y) => Edit(t, Part.Rotation, false, y: y);
    public static void SetRotationYZ(this Transform t, float y, float z) => Edit(t, Part.Rotation, false, y: y, z: z);
    public static void SetRotationZ(this Transform t, float z) => Edit(t, Part.Rotation, false, z: z);
    public static void SetRotationLocalX(this Transform t, float x) => Edit(t, Part.RotationLocal, false, x: x);
    public static void SetRotationLocalXY(this Transform t, float x, float y) => Edit(t, Part.RotationLocal, false, x: x, y: y);
    public static void SetRotationLocalXZ(this Transform t, float x, float z) => Edit(t, Part.RotationLocal, false, x: x, z: z);
    public static void SetRotationLocalY(this Transform t, float y) => Edit(t, Part.RotationLocal, false, y: y);
    public static void SetRotationLocalYZ(this Transform t, float y, float z) => Edit(t, Part.RotationLocal, false, y: y, z: z);
    public static void SetRotationLocalZ(this Transform t, float z) => Edit(t, Part.RotationLocal, false, z: z);
    /// <summary>
    /// Passing 0 sets the axis to 0; an axis is left alone only when its argument is omitted in the
    /// call to Edit.
    /// </summary>
    public static void SetScaleLocalX(this Transform t, float x) => Edit(t, Part.ScaleLocal, false, x: x);
    public static void SetScaleLocalXY(this Transform t, float x, float y) => Edit(t, Part.ScaleLocal, false, x: x, y: y);
    public static void SetScaleLocalXZ(this Transform t, float x, float z) => Edit(t, Part.ScaleLocal, false, x: x, z: z);
    public static void SetScaleLocalY(this Transform t, float y) => Edit(t, Part.ScaleLocal, false, y: y);
    public static void SetScaleLocalYZ(this Transform t, float y, float z) => Edit(t, Part.ScaleLocal, false, y: y, z: z);
    public static void SetScaleLocalZ(this Transform t, float z) => Edit(t, Part.ScaleLocal, false, z: z);

    /// <summary>
    /// Names the property that Edit reads and writes. A new value needs an arm in both switches
    /// there, because the default arm of each handles the local scale and would take it without an
    /// error.
    /// </summary>
    enum Part { Position, PositionLocal, Rotation, RotationLocal, ScaleLocal }

    // Every Add and Set member is one read, a change of the named axes and one write back, so the parent-space
    // conversions and the Euler round trip happen once per call whatever the axes.
    static void Edit(Transform t, Part part, bool add, float? x = null, float? y = null, float? z = null)
    {
        // The vector is a struct, so v is a copy and changes to it reach the transform only
        // through the assignment in the second switch.
        var v = part switch
        {
            Part.Position => t.Position,
            Part.PositionLocal => t.LocalPosition,
            Part.Rotation => t.EulerAngles,
            Part.RotationLocal => t.LocalEulerAngles,
            _ => t.LocalScale,
        };
        // A null axis fails the pattern and keeps the value just read, while 0 matches it and is
        // applied. This is why the parameters are nullable and do not default to 0.
        if (x is { } nx) v.X = add ? v.X + nx : nx;
        if (y is { } ny) v.Y = add ? v.Y + ny : ny;
        if (z is { } nz) v.Z = add ? v.Z + nz : nz;
        // The property written must be the one read above; mixing a world value with a local
        // property would move any object whose parent is not at identity.
        switch (part)
        {
            case Part.Position: t.Position = v; break;
            case Part.PositionLocal: t.LocalPosition = v; break;
            case Part.Rotation: t.EulerAngles = v; break;
            case Part.RotationLocal: t.LocalEulerAngles = v; break;
            default: t.LocalScale = v; break;
        }
    }

    /// <summary>
    /// Moves the object to the world origin, wherever its parent is; the local variant puts it at
    /// the parent's origin instead.
    /// </summary>
    public static void ResetPosition(this Transform t) => t.Position = Vector3.Zero;
    public static void ResetPositionLocal(this Transform t) => t.LocalPosition = Vector3.Zero;
    /// <summary>
    /// Assigns the identity quaternion directly, so no Euler conversion is involved.
    /// </summary>
    public static void ResetRotation(this Transform t) => t.Rotation = Quaternion.Identity;
    public static void ResetRotationLocal(this Transform t) => t.LocalRotation = Quaternion.Identity;
    public static void ResetScaleLocal(this Transform t) => t.LocalScale = Vector3.One;

    /// <summary>
    /// Position and rotation are reset in world space but scale only relative to the parent, so a
    /// scaled parent still affects the object's final size. Under an unrotated, unscaled parent at
    /// (5, 0, 0), the local position becomes (-5, 0, 0).
    /// </summary>
    public static void Reset(this Transform t)
    {
        t.Position = Vector3.Zero;
        t.Rotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    /// <summary>
    /// All three parts are reset relative to the parent, so the object ends up coinciding with it
    /// in place, turn and scale.
    /// </summary>
    public static void ResetLocal(this Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Both searches throw on a null or empty array, so a result always comes from the array. If t
    /// itself is in the array, it competes like any other entry, at distance 0.
    /// </summary>
    public static Transform GetFarthest(this Transform t, Transform[] transforms) => Extreme(t, transforms, nearest: false);
    public static Transform GetNearest(this Transform t, Transform[] transforms) => Extreme(t, transforms, nearest: true);

    /// <summary>
    /// A linear scan that keeps the best entry so far. The array must hold no null entries, since
    /// the position of each one is read.
    /// </summary>
    static Transform Extreme(Transform t, Transform[] transforms, bool nearest)
    {
        if (transforms == null) throw new ArgumentNullException(nameof(transforms), "Cannot be null.");
        if (transforms.Length == 0) throw new ArgumentException("Cannot be empty.", nameof(transforms));
        var origin = t.Position;
        // The first entry is the starting best, which is why an empty array is refused above and
        // the loop starts at 1.
        var best = transforms[0];
        // Squared distances order the same way as real ones and spare a square root per entry;
        // they are only compared, never returned.
        float bestDistance = Vector3.DistanceSquared(origin, best.Position);
        for (int i = 1; i < transforms.Length; i++)
        {
            float d = Vector3.DistanceSquared(origin, transforms[i].Position);
            // Both comparisons are strict, so the earliest entry wins a tie: squared distances 9,
            // 4, 4 give index 1 as nearest and index 0 as farthest.
            if (nearest ? d < bestDistance : d > bestDistance) { best = transforms[i]; bestDistance = d; }
        }
        return best;
    }
}
