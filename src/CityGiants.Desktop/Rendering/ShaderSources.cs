namespace CityGiants.Desktop.Rendering;

/// <summary>
/// The one lit shader every mesh is drawn with. Each instance's colour rides in the bottom row of
/// its transform (unused by affine transforms), so a whole mesh kind is one instanced draw however
/// many colours it has. The alpha channel packs a surface pattern and the opacity:
/// pattern + opacity × 0.999 (pattern 0 plain, 1 windows, 2 round windows, 3 soft blob, 4 leaves).
/// The shader never discards: one that may discard loses the early depth test, which the software
/// renderer needs to skip hidden pixels. Surfaces without a pattern that are not huge take the
/// plain pair (<see cref="PlainVertex"/>), which works out the whole colour per vertex.
/// </summary>
internal static class ShaderSources
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 cameraPos;
        out vec3 vLight;
        out vec3 vFromEye;
        out vec3 vMetric;
        out float vVertexAlpha;
        flat out vec3 vObjNormal;
        flat out vec3 vHalf;
        flat out vec4 vTint;
        flat out vec3 vOrigin;
        void main()
        {
            mat4 m = instanceTransform;
            vTint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec3 scale = vec3(length(m[0].xyz), length(m[1].xyz), length(m[2].xyz));
            vMetric = vertexPosition * scale;
            vHalf = 0.5 * scale;
            vObjNormal = vertexNormal;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // Light per vertex: the city is flat-faced, so this matches per-pixel light on its faces
            // and leaves the software renderer fewer values to carry to every pixel.
            vec3 n = normalize(mat3(m) * (vertexNormal / max(scale * scale, vec3(1e-6))));
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundColor, skyColor, 0.5 + 0.5 * n.y) * 0.5;
            vLight = ambient + vec3(1.0, 0.95, 0.86) * diffuse * 0.72;
            // The offset, not its length: a length would be blended linearly across a triangle, which
            // on the ground's huge faces fogs the near ground as if it were as far as the corners.
            vFromEye = world.xyz - cameraPos;
            vVertexAlpha = vertexColor.a;
            vOrigin = m[3].xyz;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 vLight;
        in vec3 vFromEye;
        in vec3 vMetric;
        in float vVertexAlpha;
        flat in vec3 vObjNormal;
        flat in vec3 vHalf;
        flat in vec4 vTint;
        flat in vec3 vOrigin;
        uniform vec2 fogRange;
        uniform vec3 fogColor;
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        vec3 windows(vec3 base, float u, float halfWidth, float round)
        {
            float y = vMetric.y + vHalf.y;
            float storey = 3.2;
            float fy = fract(y / storey);
            float cell = round > 0.5 ? 2.2 : 2.6;
            float fu = fract((u + 101.3) / cell);
            bool inside = abs(u) < halfWidth - 0.7 && y > 1.0 && y < 2.0 * vHalf.y - 0.7;
            if (!inside || fy < 0.28 || fy > 0.78 || fu < 0.18 || fu > 0.82)
            {
                return base;
            }
            vec2 id = vec2(floor((u + 101.3) / cell), floor(y / storey)) + floor(vOrigin.xz) * 0.37 + vec2(floor(vObjNormal.x * 2.0), floor(vObjNormal.z * 2.0)) * 17.0;
            float lit = hash(id);
            vec3 glass = mix(vec3(0.22, 0.33, 0.45), vec3(0.45, 0.62, 0.78), fy);
            if (lit > 0.86) { glass = vec3(0.98, 0.88, 0.58); }
            return glass;
        }

        void main()
        {
            float code = vTint.a;
            float pattern = floor(code + 0.0005);
            float opacity = clamp((code - pattern) / 0.999, 0.0, 1.0);
            vec3 base = vTint.rgb;
            bool side = abs(vObjNormal.y) < 0.5;
            if (pattern > 0.5 && pattern < 1.5 && side)
            {
                bool facesX = abs(vObjNormal.x) > abs(vObjNormal.z);
                base = windows(base, facesX ? vMetric.z : vMetric.x, facesX ? vHalf.z : vHalf.x, 0.0);
            }
            else if (pattern > 1.5 && pattern < 2.5 && side)
            {
                float radius = 0.5 * (vHalf.x + vHalf.z);
                base = windows(base, atan(vMetric.z, vMetric.x) * radius, 1e4, 1.0);
            }
            else if (pattern > 2.5 && pattern < 3.5)
            {
                // Blob: soft round shadow from the disc's vertex alpha.
                finalColor = vec4(base, opacity * vVertexAlpha);
                return;
            }
            else if (pattern > 3.5 && pattern < 4.5)
            {
                float k = hash(floor(vMetric.xz * 1.5) + floor(vMetric.y * 2.0) * 7.0 + floor(vOrigin.xz));
                base *= 0.88 + 0.24 * k;
            }
            vec3 lit = base * vLight;
            float fog = smoothstep(fogRange.x, fogRange.y, length(vFromEye));
            // A faded building stands between the camera and the player: draw it as a light glass
            // ghost (its windows kept) rather than a heavy sheet, so the street behind stays clear.
            if (pattern > 0.5 && pattern < 2.5 && opacity < 0.999)
            {
                opacity = opacity * opacity;
                lit = mix(lit, vec3(0.85, 0.93, 1.0), 0.35);
            }
            finalColor = vec4(mix(lit, fogColor, fog), opacity);
        }
        """;

    /// <summary>
    /// The same light and fog as <see cref="Vertex"/> with the tint and fog folded in per vertex, so
    /// the software renderer carries one colour to each pixel and the pixel step only writes it.
    /// Right for pieces whose triangles are small next to the fog's distances (not the ground);
    /// blob shadows (pattern 3) keep their unlit colour and take their vertex alpha.
    /// </summary>
    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 cameraPos;
        uniform vec2 fogRange;
        uniform vec3 fogColor;
        out vec4 vColor;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
            float pattern = floor(tint.a + 0.0005);
            float opacity = clamp((tint.a - pattern) / 0.999, 0.0, 1.0);
            if (pattern > 2.5 && pattern < 3.5)
            {
                vColor = vec4(tint.rgb, opacity * vertexColor.a);
                return;
            }
            vec3 scale = vec3(length(m[0].xyz), length(m[1].xyz), length(m[2].xyz));
            vec3 n = normalize(mat3(m) * (vertexNormal / max(scale * scale, vec3(1e-6))));
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundColor, skyColor, 0.5 + 0.5 * n.y) * 0.5;
            vec3 lit = tint.rgb * (ambient + vec3(1.0, 0.95, 0.86) * diffuse * 0.72);
            float fog = smoothstep(fogRange.x, fogRange.y, length(world.xyz - cameraPos));
            vColor = vec4(mix(lit, fogColor, fog), opacity);
        }
        """;

    public const string PlainFragment = """
        #version 330
        in vec4 vColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vColor;
        }
        """;

    /// <summary>
    /// One direction of a soft Gaussian blur (nine taps, <c>step</c> apart in texture space), for
    /// the city behind a modal screen; with <c>finish</c> 1 the result is also toned down a little
    /// (a touch darker and greyer), so the panels over it stand out.
    /// </summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        uniform float finish;
        out vec4 finalColor;
        void main()
        {
            float weights[5] = float[](0.2270270, 0.1945946, 0.1216216, 0.0540540, 0.0162162);
            vec3 sum = texture(texture0, fragTexCoord).rgb * weights[0];
            for (int i = 1; i < 5; i++)
            {
                sum += texture(texture0, fragTexCoord + step * float(i)).rgb * weights[i];
                sum += texture(texture0, fragTexCoord - step * float(i)).rgb * weights[i];
            }
            float grey = dot(sum, vec3(0.299, 0.587, 0.114));
            vec3 toned = mix(sum, vec3(grey), 0.18) * 0.9;
            finalColor = vec4(mix(sum, toned, finish), 1.0);
        }
        """;
}
