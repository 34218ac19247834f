namespace TimberIsles.Desktop.Rendering;

/// <summary>
/// The lit instanced shader: Lambert sunlight over a sky/ground hemisphere ambient, with distance
/// fog toward the sky colour. Lighting runs per vertex (software GL pays per vertex and triangle, and
/// flat low-poly faces look the same either way); fog runs per pixel, so that large planes whose
/// corners lie far away do not fog over entirely.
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
        out vec3 worldPosition;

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
            worldPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment =
        """
        #version 330
        in vec4 vertexColour;
        in vec3 worldPosition;

        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        out vec4 finalColor;

        void main()
        {
            float d = distance(worldPosition, cameraPosition);
            float fog = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(vertexColour.rgb, fogColor, fog * fog), vertexColour.a);
        }
        """;
}
