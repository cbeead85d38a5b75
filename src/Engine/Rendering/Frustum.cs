using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// The view volume as six planes in some space (the world's, or a group's): a box or a sphere wholly outside
/// one plane can put no pixel on screen, so nothing of it need be sent. The test is conservative: what
/// touches a plane within <see cref="Slack"/> counts as in view, so rounding never drops a visible sliver.
/// </summary>
internal readonly struct Frustum
{
    /// <summary>How far outside a plane (in the space's units) something may stand and still count as in view.</summary>
    public const float Slack = 1e-3f;

    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;
    private readonly bool _bounded;

    private Frustum(in Matrix4x4 m)
    {
        // Row vectors: clip = (p, 1) × m, so each clip coordinate is p against one column of m.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Inside is −w ≤ x, y, z ≤ w (OpenGL's depth range).
        _left = Normalised(w + x);
        _right = Normalised(w - x);
        _bottom = Normalised(w + y);
        _top = Normalised(w - y);
        _near = Normalised(w + z);
        _far = Normalised(w - z);
        _bounded = true;
    }

    /// <summary>A volume that holds everything: with no camera nothing is left out.</summary>
    public static Frustum Everything => default;

    /// <summary>The volume seen through <paramref name="clip"/>, which takes a point of this space to clip coordinates.</summary>
    public static Frustum Of(in Matrix4x4 clip) => new(clip);

    /// <summary>Whether any of the box [min, max] may show.</summary>
    public bool Touches(Vector3 min, Vector3 max)
    {
        if (!_bounded) return true;
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        return Reaches(_left, centre, half) && Reaches(_right, centre, half) && Reaches(_bottom, centre, half) &&
               Reaches(_top, centre, half) && Reaches(_near, centre, half) && Reaches(_far, centre, half);
    }

    /// <summary>Whether any of the ball of <paramref name="radius"/> about <paramref name="centre"/> may show.</summary>
    public bool Touches(Vector3 centre, float radius)
    {
        if (!_bounded) return true;
        float reach = -radius - Slack;
        return Distance(_left, centre) >= reach && Distance(_right, centre) >= reach && Distance(_bottom, centre) >= reach &&
               Distance(_top, centre) >= reach && Distance(_near, centre) >= reach && Distance(_far, centre) >= reach;
    }

    private static bool Reaches(Vector4 plane, Vector3 centre, Vector3 half)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        return Vector3.Dot(normal, centre) + plane.W + Vector3.Dot(Vector3.Abs(normal), half) >= -Slack;
    }

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static Vector4 Normalised(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 1e-12f ? plane / length : new Vector4(0, 0, 0, 1);
    }
}
