using Raylib_cs;

namespace Engine.Desktop;

public static class RaylibCamera
{
    /// <summary>Raylib's camera for ours: the same eye, direction, up and vertical field of view, so that what is drawn under a pixel is what the engine's ray through it hits.</summary>
    public static Camera3D From(ViewCamera camera)
    {
        var eye = camera.Owner.Position;
        return new Camera3D(eye, eye + camera.Owner.Forward, camera.Owner.Up, camera.FieldOfView, CameraProjection.Perspective);
    }
}
