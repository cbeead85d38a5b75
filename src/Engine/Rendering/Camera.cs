using System.Numerics;

namespace Gridfall.Engine;

/// <summary>The view into the 3D scene. The main camera is the first active camera tagged "MainCamera".</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 24f;

    /// <summary>
    /// Framing on top of the lens, for fitting a view into part of a window: a zoom below 1 widens the
    /// view about the window's centre, and the shift then moves the picture by fractions of the half window
    /// (x right, y up). The camera's pose and <see cref="FieldOfView"/> stay as they are.
    /// </summary>
    public float Zoom { get; set; } = 1f;

    public Vector2 LensShift { get; set; }

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 200f;

    public ColorF Background { get; set; } = new(0.13f, 0.16f, 0.22f);

    /// <summary>
    /// While set, the window keeps showing the picture this camera took when it was set, blurred and dimmed,
    /// in place of the live scene: a still backdrop for a card while the scene behind it moves on.
    /// </summary>
    public bool HoldView { get; set; }

    /// <summary>The projection for a window of <paramref name="aspect"/> (width / height), as a row-vector matrix.</summary>
    public Matrix4x4 Projection(float aspect)
    {
        var m = RenderSystem.Perspective(FieldOfView, aspect, Near, Far);
        m.M11 *= Zoom;
        m.M22 *= Zoom;
        // Clip w is the view depth, so adding depth times the shift moves the picture by the shift on screen.
        m.M31 = -LensShift.X;
        m.M32 = -LensShift.Y;
        return m;
    }

    public static Camera? main
    {
        get
        {
            var obj = GameObject.FindWithTag(Tags.MainCamera);
            return obj?.GetComponent<Camera>();
        }
    }
}
