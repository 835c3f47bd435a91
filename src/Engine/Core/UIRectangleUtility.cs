/*
 * Converts between screen points and a rectangle's plane by casting a ray through the screen
 * point. ContainsScreenPoint builds on ScreenToLocalPoint, which in turn builds on
 * ScreenToWorldPointOnRectangle, so a ray that misses the plane makes all three return false.
 */
namespace Engine;

public static class UIRectangleUtility
{
    /// <summary>Where a screen point falls in the rectangle's own plane, in its local space. Without a camera the
    /// canvas is in screen space and world coordinates are pixels.</summary>
    public static bool ScreenToLocalPoint(UIRectangle rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = Vector2.zero;
        if (!ScreenToWorldPointOnRectangle(rect, screenPoint, cam, out var world)) return false;
        localPoint = rect.InverseTransformPoint(world);
        return true;
    }

    public static bool ScreenToWorldPointOnRectangle(UIRectangle rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = Vector3.zero;
        var ray = cam == null
            ? new Ray(new Vector3(screenPoint.x, screenPoint.y, -1000f), Vector3.forward)
            : cam.ScreenPointToRay(screenPoint);
        var plane = new Plane(rect.rotation * Vector3.back, rect.position);
        float vdot = Vector3.Dot(ray.direction, plane.normal);
        // A ray almost parallel to the plane has no usable crossing, and the division below would
        // blow up.
        if (MathF.Abs(vdot) < 1e-7f) return false;
        // A negative distance is accepted, unlike in Plane.Raycast, so a plane behind the ray's
        // origin still yields a point.
        float enter = (-Vector3.Dot(ray.origin, plane.normal) - plane.distance) / vdot;
        worldPoint = ray.GetPoint(enter);
        return true;
    }

    public static bool ContainsScreenPoint(UIRectangle rect, Vector2 screenPoint, Camera? cam) =>
        ScreenToLocalPoint(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);

    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 world) => cam == null ? world : cam.WorldToScreenPoint(world);
}
