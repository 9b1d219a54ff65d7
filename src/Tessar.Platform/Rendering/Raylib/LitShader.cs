namespace Tessar.Platform.Rendering;

/// <summary>The lit shader: instanced, one directional light with sky/ground ambient, emission, and
/// exponential-squared fog toward the horizon. Each instance's colour, emission and flags ride in the spare last
/// row of its matrix (see <see cref="InstancePacking"/>). Meshes carry face normals (the flat low-poly look), so the
/// light is the same over a whole face and is worked out per vertex; so is the fog, which changes slowly over the
/// distances a face spans (a software rasteriser pays for every value it works out per pixel). Blob shadows are
/// single quads whose alpha the fragment stage fades to a soft disc; particle sprites take their alpha from the soft
/// round sprite texture. Solid surfaces use a fragment stage that only passes the colour on, so the rasteriser may
/// reject hidden pixels before shading them.</summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform; // RaylibRenderBackend.InstanceAttribute

        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams; // density, start distance, enabled

        out vec2 fragQuad;
        out vec4 fragColor;
        flat out int fragFlags;

        vec2 unpackPair(float v)
        {
            float hi = floor(v / 4096.0);
            return vec2(hi, v - hi * 4096.0);
        }

        void main()
        {
            mat4 m = instanceTransform;
            vec2 rg = unpackPair(m[0][3]);
            vec2 ba = unpackPair(m[1][3]);
            vec2 erg = unpackPair(m[2][3]);
            vec2 ebf = unpackPair(m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;

            vec4 world = m * vec4(vertexPosition, 1.0);
            int flags = int(ebf.y + 0.5);
            fragFlags = flags;
            // Blob shadows fade across a plane (x, z); sprites across a quad (x, y).
            fragQuad = (flags & 8) != 0 ? vertexPosition.xz : vertexPosition.xy;
            vec4 color = vec4(rg, ba) / 1024.0 * vertexColor;
            if ((flags & 1) == 0)
            {
                // Inverse-transpose of rotation x scale without a matrix inverse: each axis divided by its squared length.
                mat3 r = mat3(m);
                r[0] /= dot(r[0], r[0]);
                r[1] /= dot(r[1], r[1]);
                r[2] /= dot(r[2], r[2]);
                vec3 n = normalize(r * vertexNormal);
                float ndl = max(dot(n, -lightDir), 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                color.rgb *= ambient + lightColor * ndl;
            }
            color.rgb += vec3(erg, ebf.x) / 1024.0;
            if (fogParams.z > 0.5 && (flags & 4) == 0)
            {
                float d = max(length(world.xyz - viewPos) - fogParams.y, 0.0) * fogParams.x;
                float fog = 1.0 - exp(-d * d);
                if ((flags & 2) != 0) color.a *= 1.0 - fog;
                else color.rgb = mix(color.rgb, fogColor, fog);
            }
            fragColor = color;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Solid surfaces: the colour as the vertices made it.</summary>
    public const string FragmentSolid = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>Blob shadows, see-through and additive surfaces and particles.</summary>
    public const string FragmentBlended = """
        #version 330
        in vec2 fragQuad;
        in vec4 fragColor;
        flat in int fragFlags;

        uniform sampler2D texture0; // the soft round sprite

        out vec4 finalColor;

        void main()
        {
            float alpha = fragColor.a;
            if ((fragFlags & 8) != 0)
            {
                float r = length(fragQuad) * 2.0;
                alpha *= 1.0 - smoothstep(0.5, 1.0, r);
                if (alpha <= 0.002) discard;
            }
            if ((fragFlags & 16) != 0)
            {
                alpha *= texture(texture0, fragQuad + 0.5).a;
                if (alpha <= 0.002) discard;
            }
            finalColor = vec4(fragColor.rgb, alpha);
        }
        """;
}
