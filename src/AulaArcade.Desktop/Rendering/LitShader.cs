namespace AulaArcade.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the one shader that draws the scene: diffuse and hemisphere ambient from the directional
/// light, a little specular and rim so shapes read well, and distance fog into the background colour so objects
/// near the cull distance fade in instead of popping. Kept to plain GLSL 3.30 so Mesa's llvmpipe runs it.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragTint;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTint = vec4(1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The same lighting for up to <see cref="BatchSize"/> objects in one draw: the mesh holds that many numbered
    /// copies of the shape, and each copy takes its model matrix from a uniform array, with the object's colour
    /// packed into the matrix's bottom row (always 0, 0, 0, 1 for a placement) and restored here. One draw call
    /// for many objects matters most on software renderers, which pay dearly per draw and per instance.
    /// </summary>
    public const int BatchSize = 48;

    public const string BatchedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec4 objects[192];
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragTint;
        void main()
        {
            int k = int(vertexTexCoord2.x + 0.5) * 4;
            mat4 m = mat4(objects[k], objects[k + 1], objects[k + 2], objects[k + 3]);
            fragTint = vec4(m[0].w, m[1].w, m[2].w, m[3].w);
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0; m[3].w = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            // For rotation × scale the inverse transpose is the matrix divided by the squared scales: no inverse().
            mat3 r = mat3(m);
            vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            fragNormal = normalize(r * (vertexNormal / max(s2, vec3(1e-8))));
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragTint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float unlit;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragTint;
            vec3 color;
            vec3 toEye = viewPos - fragPosition;
            if (unlit > 0.5) {
                color = base.rgb;
            } else {
                vec3 n = normalize(fragNormal);
                vec3 l = -lightDir;
                vec3 v = normalize(toEye);
                float diffuse = max(dot(n, l), 0.0);
                float hemi = 0.8 + 0.2 * n.y;
                vec3 h = normalize(l + v);
                // Powers by multiplying: llvmpipe turns pow() into a logarithm and an exponential per pixel.
                float s1 = max(dot(n, h), 0.0);
                float s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4;
                float spec = s8 * s8 * s8 * 0.22 * step(0.0, diffuse);
                float r1 = 1.0 - max(dot(n, v), 0.0);
                float rim = r1 * r1 * r1 * 0.18;
                color = base.rgb * (ambientColor * hemi + lightColor * diffuse)
                      + lightColor * spec + (ambientColor + lightColor) * 0.5 * rim;
            }
            float fog = clamp((length(toEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;
}
