using System.Numerics;

namespace Engine;

/// <summary>A line in world space, from a camera through a screen pixel for instance.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective camera looking along its object's forward axis. The projections are plain maths
/// on the world's screen size (pixels, origin bottom-left), so a headless test and the window
/// agree on which pixel shows which point.
/// </summary>
public sealed class ViewCamera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 500f;
    /// <summary>The main camera is the one the scene is drawn from and touches are cast through.</summary>
    public bool IsMain { get; set; } = true;
    public Color ClearColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>The first live main camera of the world, or null.</summary>
    public static ViewCamera FindMain(World world)
    {
        var first = world.FindFirst<ViewCamera>();
        if (first == null || (first.IsMain && first.IsActiveAndEnabled)) return first;
        var all = new List<ViewCamera>();
        world.FindAll(all);
        foreach (var c in all)
            if (c.IsMain && c.IsActiveAndEnabled) return c;
        return null;
    }

    float Aspect => World == null || World.ScreenHeight == 0 ? 1f : (float)World.ScreenWidth / World.ScreenHeight;

    public Matrix4x4 View
    {
        get
        {
            var eye = Owner.Position;
            return Matrix4x4.CreateLookAt(eye, eye + Owner.Forward, Owner.Up);
        }
    }

    public Matrix4x4 Projection =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * Euler.Deg2Rad, Aspect, Near, Far);

    /// <summary>
    /// Pixel position of a world point (origin bottom-left) and, in z, its distance in front of the
    /// camera along the view axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 point)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), View * Projection);
        float depth = Vector3.Dot(point - Owner.Position, Vector3.Normalize(Owner.Forward));
        if (float.Abs(clip.W) < 1e-8f) return new Vector3(float.NaN, float.NaN, depth);
        float x = (clip.X / clip.W * 0.5f + 0.5f) * World.ScreenWidth;
        float y = (clip.Y / clip.W * 0.5f + 0.5f) * World.ScreenHeight;
        return new Vector3(x, y, depth);
    }

    /// <summary>The world point at a pixel and a distance in front of the camera (as <see cref="WorldToScreen"/> gives it).</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var ray = ScreenToRay(new Vector2(screen.X, screen.Y));
        float along = Vector3.Dot(ray.Direction, Vector3.Normalize(Owner.Forward));
        return ray.GetPoint(screen.Z / along);
    }

    /// <summary>The ray from the camera through a pixel, with a unit direction.</summary>
    public Ray ScreenToRay(Vector2 pixel)
    {
        float nx = pixel.X / World.ScreenWidth * 2f - 1f;
        float ny = pixel.Y / World.ScreenHeight * 2f - 1f;
        float tan = float.Tan(FieldOfView * Euler.Deg2Rad * 0.5f);
        var forward = Vector3.Normalize(Owner.Forward);
        var up = Vector3.Normalize(Owner.Up);
        // Right-handed view: looking along forward with up above, screen right is forward x up.
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        var dir = forward + right * (nx * tan * Aspect) + up * (ny * tan);
        return new Ray(Owner.Position, Vector3.Normalize(dir));
    }
}
