using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective camera looking along its transform's forward axis. The renderer draws the scene
/// from the host's <see cref="EngineHost.MainCamera"/>; ray casts from screen points use the same view.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Distance of the near clipping plane; nothing closer is drawn.</summary>
    public float nearClipPlane = 0.3f;
    /// <summary>Distance of the far clipping plane; nothing farther is drawn.</summary>
    public float farClipPlane = 1000f;
    /// <summary>Colour the screen is cleared to before the scene is drawn.</summary>
    public Color backgroundColor = Color.Rgb(120, 190, 240);

    protected override void OnEnable() => Host.RegisterCamera(this);
    protected override void OnDisable() => Host.UnregisterCamera(this);

    private float Aspect => Host.Screen.height == 0 ? 1f : (float)Host.Screen.width / Host.Screen.height;

    /// <summary>A ray from the camera through a screen point (pixels from the top-left corner).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float w = Math.Max(1, Host.Screen.width), h = Math.Max(1, Host.Screen.height);
        float nx = screen.X / w * 2f - 1f;
        float ny = 1f - screen.Y / h * 2f;
        float tan = MathF.Tan(fieldOfView * Quat.Deg2Rad * 0.5f);
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        var dir = transform.TransformDirection(local);
        return new Ray(transform.position, dir);
    }

    /// <summary>
    /// The screen point (pixels from the top-left corner) of a world point; Z is the distance along the
    /// view axis, negative behind the camera.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = transform.InverseTransformDirection(world - transform.position);
        float tan = MathF.Tan(fieldOfView * Quat.Deg2Rad * 0.5f);
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float nx = local.X / (z * tan * Aspect);
        float ny = local.Y / (z * tan);
        float w = Host.Screen.width, h = Host.Screen.height;
        return new Vector3((nx + 1f) * 0.5f * w, (1f - ny) * 0.5f * h, local.Z);
    }
}
