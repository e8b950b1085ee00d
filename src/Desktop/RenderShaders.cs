namespace Desktop;

/// <summary>
/// GLSL for the 3D pass. Every shape is drawn instanced; each instance's colour rides in the bottom row
/// of its transform (unused by an affine matrix), which the vertex shader reads and resets.
/// </summary>
internal static class RenderShaders
{
    public const string InstancedVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in mat4 instanceTransform;
uniform mat4 mvp;
out vec3 fragNormal;
out vec4 fragColor;
out vec2 fragTexCoord;
void main()
{
    mat4 m = instanceTransform;
    fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    mat3 r = mat3(m);
    // Inverse-transpose of a rotation times a scale, without inverting: divide by the squared scales.
    vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
    fragNormal = r * (vertexNormal / max(s2, vec3(1e-8)));
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
}
";

    // The sun and sky terms of the shapes' light, shared so that baked scenery and live shapes stay lit alike.
    private const string Light = @"    vec3 n = normalize(fragNormal);
    float sun = max(dot(n, lightDir), 0.0);
    float sky = 0.42 + 0.14 * n.y;
";

    public const string LitFragment = @"#version 330
in vec3 fragNormal;
in vec4 fragColor;
in vec2 fragTexCoord;
uniform vec3 lightDir;
uniform float lit;
out vec4 finalColor;
void main()
{
" + Light + @"    float k = mix(1.0, sky + 0.58 * sun, lit);
    finalColor = vec4(fragColor.rgb * k, fragColor.a);
}
";

    /// <summary>A round shadow with a soft rim, drawn on a unit plane.</summary>
    public const string ShadowFragment = @"#version 330
in vec3 fragNormal;
in vec4 fragColor;
in vec2 fragTexCoord;
out vec4 finalColor;
void main()
{
    float r = length(fragTexCoord - vec2(0.5)) * 2.0;
    // No discard: a clear texel blends to nothing anyway, and without one the depth test can run first.
    float a = fragColor.a * (1.0 - smoothstep(0.45, 1.0, r));
    finalColor = vec4(fragColor.rgb, a);
}
";

    /// <summary>
    /// The sky: one triangle covering the screen just in front of the far plane, drawn after the opaque
    /// shapes so that the depth test skips every pixel they cover.
    /// </summary>
    public const string SkyVertex = @"#version 330
in vec3 vertexPosition;
void main()
{
    gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
}
";

    /// <summary>A vertical gradient over the screen, from <c>top</c> at its top row to <c>bottom</c> at its bottom row.</summary>
    public const string SkyFragment = @"#version 330
uniform vec4 top;
uniform vec4 bottom;
uniform float height;
out vec4 finalColor;
void main()
{
    finalColor = mix(bottom, top, clamp((gl_FragCoord.y - 0.5) / max(height - 1.0, 1.0), 0.0, 1.0));
}
";

    /// <summary>Baked static scenery: positions and normals already in world space, the colour per vertex, the lit flag in the first texture coordinate.</summary>
    public const string BakedVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
out vec3 fragNormal;
out vec4 fragColor;
out float fragLit;
void main()
{
    fragNormal = vertexNormal;
    fragColor = vertexColor;
    fragLit = vertexTexCoord.x;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    /// <summary>
    /// A merged figure, instanced: the instance's matrix places it as <see cref="InstancedVertex"/> places a
    /// shape, its bottom row a tint; the colour comes per vertex, times the tint, and the lit flag in the first
    /// texture coordinate, as for baked scenery (drawn with <see cref="BakedFragment"/>).
    /// </summary>
    public const string FigureVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;
uniform mat4 mvp;
out vec3 fragNormal;
out vec4 fragColor;
out float fragLit;
void main()
{
    mat4 m = instanceTransform;
    vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    mat3 r = mat3(m);
    vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
    fragNormal = r * (vertexNormal / max(s2, vec3(1e-8)));
    fragColor = vertexColor * tint;
    fragLit = vertexTexCoord.x;
    gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
}
";

    /// <summary>The lighting of <see cref="LitFragment"/>, with the lit flag coming from the vertex.</summary>
    public const string BakedFragment = @"#version 330
in vec3 fragNormal;
in vec4 fragColor;
in float fragLit;
uniform vec3 lightDir;
out vec4 finalColor;
void main()
{
" + Light + @"    float k = mix(1.0, sky + 0.58 * sun, fragLit);
    finalColor = vec4(fragColor.rgb * k, fragColor.a);
}
";
}
