namespace Gridfall.Engine;

/// <summary>The view into the 3D scene. The main camera is the first active camera tagged "MainCamera".</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 24f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 200f;

    public ColorF Background { get; set; } = new(0.13f, 0.16f, 0.22f);

    /// <summary>
    /// While set, the window keeps showing the picture this camera took when it was set, blurred and dimmed,
    /// in place of the live scene: a still backdrop for a card while the scene behind it moves on.
    /// </summary>
    public bool HoldView { get; set; }

    public static Camera? main
    {
        get
        {
            var obj = GameObject.FindWithTag(Tags.MainCamera);
            return obj?.GetComponent<Camera>();
        }
    }
}
