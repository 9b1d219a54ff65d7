namespace Tessar.Platform.Rendering;

/// <summary>The one lit shader: instanced, one directional light with sky/ground ambient, emission, and
/// exponential-squared fog toward the horizon. Each instance's colour, emission and flags ride in the spare last
/// row of its matrix (see <see cref="InstancePacking"/>); the mesh's face normals give the flat low-poly look.
/// Blob shadows are single quads whose alpha the fragment stage fades to a soft disc; particle sprites take their
/// alpha from the soft round sprite texture.</summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 fragPosition;
        out vec3 fragLocal;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragEmission;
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
            fragPosition = world.xyz;
            fragLocal = vertexPosition;
            // Inverse-transpose of rotation x scale without a matrix inverse: each axis divided by its squared length.
            mat3 r = mat3(m);
            r[0] /= dot(r[0], r[0]);
            r[1] /= dot(r[1], r[1]);
            r[2] /= dot(r[2], r[2]);
            fragNormal = r * vertexNormal;
            fragColor = vec4(rg, ba) / 1024.0 * vertexColor;
            fragEmission = vec3(erg, ebf.x) / 1024.0;
            fragFlags = int(ebf.y + 0.5);
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragLocal;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragEmission;
        flat in int fragFlags;

        uniform sampler2D texture0; // the soft round sprite
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec3 fogParams; // density, start distance, enabled

        out vec4 finalColor;

        void main()
        {
            vec3 rgb = fragColor.rgb;
            if ((fragFlags & 1) == 0)
            {
                vec3 n = normalize(fragNormal);
                float ndl = max(dot(n, -lightDir), 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                rgb *= ambient + lightColor * ndl;
            }
            rgb += fragEmission;
            float alpha = fragColor.a;
            if ((fragFlags & 8) != 0)
            {
                float r = length(fragLocal.xz) * 2.0;
                alpha *= 1.0 - smoothstep(0.5, 1.0, r);
                if (alpha <= 0.002) discard;
            }
            if ((fragFlags & 16) != 0)
            {
                alpha *= texture(texture0, fragLocal.xy + 0.5).a;
                if (alpha <= 0.002) discard;
            }
            if (fogParams.z > 0.5 && (fragFlags & 4) == 0)
            {
                float d = max(length(fragPosition - viewPos) - fogParams.y, 0.0) * fogParams.x;
                float fog = 1.0 - exp(-d * d);
                if ((fragFlags & 2) != 0) alpha *= 1.0 - fog;
                else rgb = mix(rgb, fogColor, fog);
            }
            finalColor = vec4(rgb, alpha);
        }
        """;
}
