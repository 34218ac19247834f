namespace TimberIsles.Desktop.Rendering;

/// <summary>
/// The lit instanced shader: Lambert sunlight over a sky/ground hemisphere ambient, per vertex
/// (software GL pays per vertex and per triangle, and flat low-poly faces look the same either way).
/// The sum is held just under full brightness so that lit tops keep their colour. Each instance
/// varies its colour a little by a hash of its position (a forest is not one green), and the sides
/// of every shape darken toward its base, a cheap stand-in for the light the ground takes away.
/// An instance whose colour alpha is above 1 is solid but thinned by a screen-door pattern by the
/// part above 1 (what stands between the camera and the vehicle): no sorting, depth writes stay on.
/// No distance fog: the game's camera looks steeply down and sees nothing far enough for it, and
/// on software GL it cost a tenth of the frame.
/// </summary>
static class Shaders
{
    public const string InstancedVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;

        out vec4 vertexColour;
        out float vertexFade;

        void main()
        {
            mat4 m = instanceTransform;
            vec4 albedo = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vertexFade = max(albedo.a - 1.0, 0.0);
            albedo.a = min(albedo.a, 1.0);

            vec4 world = m * vec4(vertexPosition, 1.0);
            // Normals under scale then rotation: divide by each axis' squared length.
            mat3 r = mat3(m);
            vec3 inv = vec3(1.0 / max(dot(r[0], r[0]), 1e-8), 1.0 / max(dot(r[1], r[1]), 1e-8), 1.0 / max(dot(r[2], r[2]), 1e-8));
            vec3 n = normalize(r * (vertexNormal * inv));

            // A few per cent of brightness and warmth from a hash of where the instance stands.
            vec3 at = m[3].xyz;
            float h = fract(dot(at, vec3(0.6180, 0.3183, 0.4142)) * 7.31);
            float k = fract(h * 5.77 + at.x * 0.13);
            vec3 varied = albedo.rgb * (0.94 + 0.12 * h) * vec3(1.0 + 0.05 * (k - 0.5), 1.0, 1.0 - 0.05 * (k - 0.5));

            // Sides darken toward the shape's base; tops keep their light.
            float base = mix(0.74, 1.0, clamp(vertexPosition.y + 0.5, 0.0, 1.0));
            float occlusion = mix(base, 1.0, max(n.y, 0.0));

            float sun = max(dot(n, sunDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 light = min(ambient * occlusion + sunColor * sun * mix(occlusion, 1.0, 0.5), vec3(0.97));

            vertexColour = vec4(varied * light, albedo.a);
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment =
        """
        #version 330
        in vec4 vertexColour;
        in float vertexFade;
        out vec4 finalColor;

        void main()
        {
            finalColor = vertexColour;
        }
        """;

    /// <summary>The same, leaving out a share of the pixels in a 4×4 ordered pattern: only for what stands in the way.</summary>
    public const string ThinnedFragment =
        """
        #version 330
        in vec4 vertexColour;
        in float vertexFade;
        out vec4 finalColor;

        const float bayer[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);

        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy) & 3;
            if ((bayer[p.y * 4 + p.x] + 0.5) / 16.0 < vertexFade) discard;
            finalColor = vertexColour;
        }
        """;
}
