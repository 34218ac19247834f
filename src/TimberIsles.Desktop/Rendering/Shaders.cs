namespace TimberIsles.Desktop.Rendering;

/// <summary>
/// The lit instanced shader: Lambert sunlight over a sky/ground hemisphere ambient, per vertex
/// (software GL pays per vertex and per triangle, and flat low-poly faces look the same either way).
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

        void main()
        {
            mat4 m = instanceTransform;
            vec4 albedo = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;

            vec4 world = m * vec4(vertexPosition, 1.0);
            // Normals under scale then rotation: divide by each axis' squared length.
            mat3 r = mat3(m);
            vec3 inv = vec3(1.0 / max(dot(r[0], r[0]), 1e-8), 1.0 / max(dot(r[1], r[1]), 1e-8), 1.0 / max(dot(r[2], r[2]), 1e-8));
            vec3 n = normalize(r * (vertexNormal * inv));

            float sun = max(dot(n, sunDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = albedo.rgb * (ambient + sunColor * sun);

            vertexColour = vec4(lit, albedo.a);
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment =
        """
        #version 330
        in vec4 vertexColour;
        out vec4 finalColor;

        void main()
        {
            finalColor = vertexColour;
        }
        """;
}
