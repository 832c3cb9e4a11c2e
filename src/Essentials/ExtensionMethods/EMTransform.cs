using System.Numerics;
using Engine;

namespace Essentials.ExtensionMethods;

/// <summary>
/// Change chosen axes of a transform's position, rotation (Euler angles in degrees) or local scale; the other axes stay.
/// World space for Position and Rotation, the parent's space for the Local members.
/// </summary>
public static class EMTransform
{
    public static void AddPositionX(this Transform t, float x) { var v = t.Position; v.X += x; t.Position = v; }
    public static void AddPositionXY(this Transform t, float x, float y) { var v = t.Position; v.X += x; v.Y += y; t.Position = v; }
    public static void AddPositionXZ(this Transform t, float x, float z) { var v = t.Position; v.X += x; v.Z += z; t.Position = v; }
    public static void AddPositionY(this Transform t, float y) { var v = t.Position; v.Y += y; t.Position = v; }
    public static void AddPositionYZ(this Transform t, float y, float z) { var v = t.Position; v.Y += y; v.Z += z; t.Position = v; }
    public static void AddPositionZ(this Transform t, float z) { var v = t.Position; v.Z += z; t.Position = v; }
    public static void AddPositionLocalX(this Transform t, float x) { var v = t.LocalPosition; v.X += x; t.LocalPosition = v; }
    public static void AddPositionLocalXY(this Transform t, float x, float y) { var v = t.LocalPosition; v.X += x; v.Y += y; t.LocalPosition = v; }
    public static void AddPositionLocalXZ(this Transform t, float x, float z) { var v = t.LocalPosition; v.X += x; v.Z += z; t.LocalPosition = v; }
    public static void AddPositionLocalY(this Transform t, float y) { var v = t.LocalPosition; v.Y += y; t.LocalPosition = v; }
    public static void AddPositionLocalYZ(this Transform t, float y, float z) { var v = t.LocalPosition; v.Y += y; v.Z += z; t.LocalPosition = v; }
    public static void AddPositionLocalZ(this Transform t, float z) { var v = t.LocalPosition; v.Z += z; t.LocalPosition = v; }
    public static void AddRotationX(this Transform t, float x) { var v = t.EulerAngles; v.X += x; t.EulerAngles = v; }
    public static void AddRotationXY(this Transform t, float x, float y) { var v = t.EulerAngles; v.X += x; v.Y += y; t.EulerAngles = v; }
    public static void AddRotationXZ(this Transform t, float x, float z) { var v = t.EulerAngles; v.X += x; v.Z += z; t.EulerAngles = v; }
    public static void AddRotationY(this Transform t, float y) { var v = t.EulerAngles; v.Y += y; t.EulerAngles = v; }
    public static void AddRotationYZ(this Transform t, float y, float z) { var v = t.EulerAngles; v.Y += y; v.Z += z; t.EulerAngles = v; }
    public static void AddRotationZ(this Transform t, float z) { var v = t.EulerAngles; v.Z += z; t.EulerAngles = v; }
    public static void AddRotationLocalX(this Transform t, float x) { var v = t.LocalEulerAngles; v.X += x; t.LocalEulerAngles = v; }
    public static void AddRotationLocalXY(this Transform t, float x, float y) { var v = t.LocalEulerAngles; v.X += x; v.Y += y; t.LocalEulerAngles = v; }
    public static void AddRotationLocalXZ(this Transform t, float x, float z) { var v = t.LocalEulerAngles; v.X += x; v.Z += z; t.LocalEulerAngles = v; }
    public static void AddRotationLocalY(this Transform t, float y) { var v = t.LocalEulerAngles; v.Y += y; t.LocalEulerAngles = v; }
    public static void AddRotationLocalYZ(this Transform t, float y, float z) { var v = t.LocalEulerAngles; v.Y += y; v.Z += z; t.LocalEulerAngles = v; }
    public static void AddRotationLocalZ(this Transform t, float z) { var v = t.LocalEulerAngles; v.Z += z; t.LocalEulerAngles = v; }
    public static void AddScaleLocalX(this Transform t, float x) { var v = t.LocalScale; v.X += x; t.LocalScale = v; }
    public static void AddScaleLocalXY(this Transform t, float x, float y) { var v = t.LocalScale; v.X += x; v.Y += y; t.LocalScale = v; }
    public static void AddScaleLocalXZ(this Transform t, float x, float z) { var v = t.LocalScale; v.X += x; v.Z += z; t.LocalScale = v; }
    public static void AddScaleLocalY(this Transform t, float y) { var v = t.LocalScale; v.Y += y; t.LocalScale = v; }
    public static void AddScaleLocalYZ(this Transform t, float y, float z) { var v = t.LocalScale; v.Y += y; v.Z += z; t.LocalScale = v; }
    public static void AddScaleLocalZ(this Transform t, float z) { var v = t.LocalScale; v.Z += z; t.LocalScale = v; }
    public static void SetPositionX(this Transform t, float x) { var v = t.Position; v.X = x; t.Position = v; }
    public static void SetPositionXY(this Transform t, float x, float y) { var v = t.Position; v.X = x; v.Y = y; t.Position = v; }
    public static void SetPositionXZ(this Transform t, float x, float z) { var v = t.Position; v.X = x; v.Z = z; t.Position = v; }
    public static void SetPositionY(this Transform t, float y) { var v = t.Position; v.Y = y; t.Position = v; }
    public static void SetPositionYZ(this Transform t, float y, float z) { var v = t.Position; v.Y = y; v.Z = z; t.Position = v; }
    public static void SetPositionZ(this Transform t, float z) { var v = t.Position; v.Z = z; t.Position = v; }
    public static void SetPositionLocalX(this Transform t, float x) { var v = t.LocalPosition; v.X = x; t.LocalPosition = v; }
    public static void SetPositionLocalXY(this Transform t, float x, float y) { var v = t.LocalPosition; v.X = x; v.Y = y; t.LocalPosition = v; }
    public static void SetPositionLocalXZ(this Transform t, float x, float z) { var v = t.LocalPosition; v.X = x; v.Z = z; t.LocalPosition = v; }
    public static void SetPositionLocalY(this Transform t, float y) { var v = t.LocalPosition; v.Y = y; t.LocalPosition = v; }
    public static void SetPositionLocalYZ(this Transform t, float y, float z) { var v = t.LocalPosition; v.Y = y; v.Z = z; t.LocalPosition = v; }
    public static void SetPositionLocalZ(this Transform t, float z) { var v = t.LocalPosition; v.Z = z; t.LocalPosition = v; }
    public static void SetRotationX(this Transform t, float x) { var v = t.EulerAngles; v.X = x; t.EulerAngles = v; }
    public static void SetRotationXY(this Transform t, float x, float y) { var v = t.EulerAngles; v.X = x; v.Y = y; t.EulerAngles = v; }
    public static void SetRotationXZ(this Transform t, float x, float z) { var v = t.EulerAngles; v.X = x; v.Z = z; t.EulerAngles = v; }
    public static void SetRotationY(this Transform t, float y) { var v = t.EulerAngles; v.Y = y; t.EulerAngles = v; }
    public static void SetRotationYZ(this Transform t, float y, float z) { var v = t.EulerAngles; v.Y = y; v.Z = z; t.EulerAngles = v; }
    public static void SetRotationZ(this Transform t, float z) { var v = t.EulerAngles; v.Z = z; t.EulerAngles = v; }
    public static void SetRotationLocalX(this Transform t, float x) { var v = t.LocalEulerAngles; v.X = x; t.LocalEulerAngles = v; }
    public static void SetRotationLocalXY(this Transform t, float x, float y) { var v = t.LocalEulerAngles; v.X = x; v.Y = y; t.LocalEulerAngles = v; }
    public static void SetRotationLocalXZ(this Transform t, float x, float z) { var v = t.LocalEulerAngles; v.X = x; v.Z = z; t.LocalEulerAngles = v; }
    public static void SetRotationLocalY(this Transform t, float y) { var v = t.LocalEulerAngles; v.Y = y; t.LocalEulerAngles = v; }
    public static void SetRotationLocalYZ(this Transform t, float y, float z) { var v = t.LocalEulerAngles; v.Y = y; v.Z = z; t.LocalEulerAngles = v; }
    public static void SetRotationLocalZ(this Transform t, float z) { var v = t.LocalEulerAngles; v.Z = z; t.LocalEulerAngles = v; }
    public static void SetScaleLocalX(this Transform t, float x) { var v = t.LocalScale; v.X = x; t.LocalScale = v; }
    public static void SetScaleLocalXY(this Transform t, float x, float y) { var v = t.LocalScale; v.X = x; v.Y = y; t.LocalScale = v; }
    public static void SetScaleLocalXZ(this Transform t, float x, float z) { var v = t.LocalScale; v.X = x; v.Z = z; t.LocalScale = v; }
    public static void SetScaleLocalY(this Transform t, float y) { var v = t.LocalScale; v.Y = y; t.LocalScale = v; }
    public static void SetScaleLocalYZ(this Transform t, float y, float z) { var v = t.LocalScale; v.Y = y; v.Z = z; t.LocalScale = v; }
    public static void SetScaleLocalZ(this Transform t, float z) { var v = t.LocalScale; v.Z = z; t.LocalScale = v; }

    public static void ResetPosition(this Transform t) => t.Position = Vector3.Zero;
    public static void ResetPositionLocal(this Transform t) => t.LocalPosition = Vector3.Zero;
    public static void ResetRotation(this Transform t) => t.Rotation = Quaternion.Identity;
    public static void ResetRotationLocal(this Transform t) => t.LocalRotation = Quaternion.Identity;
    public static void ResetScaleLocal(this Transform t) => t.LocalScale = Vector3.One;

    public static void Reset(this Transform t)
    {
        t.Position = Vector3.Zero;
        t.Rotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    public static void ResetLocal(this Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    public static Transform GetFarthest(this Transform t, Transform[] transforms) => Extreme(t, transforms, nearest: false);
    public static Transform GetNearest(this Transform t, Transform[] transforms) => Extreme(t, transforms, nearest: true);

    static Transform Extreme(Transform t, Transform[] transforms, bool nearest)
    {
        if (transforms == null) throw new ArgumentNullException(nameof(transforms), "Cannot be null.");
        if (transforms.Length == 0) throw new ArgumentException("Cannot be empty.", nameof(transforms));
        var origin = t.Position;
        var best = transforms[0];
        float bestDistance = Vector3.DistanceSquared(origin, best.Position);
        for (int i = 1; i < transforms.Length; i++)
        {
            float d = Vector3.DistanceSquared(origin, transforms[i].Position);
            if (nearest ? d < bestDistance : d > bestDistance) { best = transforms[i]; bestDistance = d; }
        }
        return best;
    }
}
