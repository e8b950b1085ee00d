using System.Numerics;

namespace Engine;

/// <summary>
/// How a template is photographed by <see cref="TemplatePictures"/>: the picture's size in pixels, the
/// direction the camera looks from (degrees of yaw about Y and of pitch downwards, towards the
/// template's front, which faces +Z as every object's forward does), the lens, and the share of the picture left free around the
/// template's bounds. The background is left clear.
/// </summary>
public readonly record struct TemplateView(int width, int height, float yaw, float pitch, float fieldOfView, float margin)
{
    /// <summary>A square portrait seen from the front, a little from the right and from above.</summary>
    public static TemplateView Portrait(int size) => new(size, size, 25f, 12f, 30f, 0.05f);

    /// <summary>The direction from the template's centre towards the camera.</summary>
    public Vector3 TowardsCamera()
    {
        float y = yaw * Quat.Deg2Rad, p = pitch * Quat.Deg2Rad;
        // Yaw 0 and pitch 0 look at the template's front, so the camera stands on +Z looking back along −Z.
        return Vector3.Normalize(new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p)));
    }
}
