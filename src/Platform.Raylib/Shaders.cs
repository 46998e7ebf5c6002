/*
 * Holds the GLSL source that SceneRenderer compiles into its one mesh shader. The vertex stage
 * passes world-space position and normal to the fragment stage, which does the lighting. Uniform
 * names are part of the contract: SceneRenderer looks up its own by string, and raylib fills mvp,
 * matModel, matNormal, texture0 and colDiffuse, so a rename must be made on both sides.
 */
namespace Platform.Raylib;

/// <summary>The lit shader of every mesh: soft wrapped diffuse between a colour and its shadow tint, sky fill, rim light, highlight and fog.</summary>
internal static class Shaders
{
    /// <summary>
    /// The normal goes through matNormal with w = 0, so translation cannot affect it, and is
    /// normalised because scaling can change its length.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Order matters: unlit replaces all the lighting before emission is added, and fog comes last,
    /// so unlit and glowing surfaces still fade into it. The shadow tint takes the place of
    /// colDiffuse rather than multiplying it. A surface edge-on to the light has wrap 0.4 and lit
    /// 0.352; light reaches zero only at a dot product of about -0.67. Glossiness 0.5 gives a
    /// highlight exponent of 49. The 0.001 floor keeps the fog division valid when both ends of the
    /// range are equal.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 shadowColor;
        uniform vec4 emission;
        uniform vec4 uvTransform;
        uniform float glossiness;
        uniform float unlit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogEnabled;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw);
            vec4 base = tex * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toView = normalize(viewPosition - fragPosition);
            vec3 toLight = -normalize(lightDirection);

            // Wrapped diffuse: light rolls softly into the shadow tint instead of a hard terminator.
            float wrap = clamp(dot(n, toLight) * 0.6 + 0.4, 0.0, 1.0);
            float lit = smoothstep(0.0, 1.0, wrap);
            vec3 shade = shadowColor.rgb * tex.rgb * fragColor.rgb;
            vec3 color = mix(shade, base.rgb * lightColor, lit);

            // Fill from the sky above and a little bounce from below.
            float up = n.y * 0.5 + 0.5;
            color += base.rgb * mix(ambientColor * 0.35, skyColor * 0.3, up);

            // Rim light lifts silhouettes off the background.
            float rim = pow(1.0 - clamp(dot(n, toView), 0.0, 1.0), 3.0);
            color += rim * 0.22 * mix(vec3(1.0), skyColor, 0.5);

            if (glossiness > 0.0)
            {
                vec3 h = normalize(toLight + toView);
                float spec = pow(clamp(dot(n, h), 0.0, 1.0), mix(8.0, 90.0, glossiness));
                color += spec * glossiness * 0.9 * lightColor;
            }

            color = mix(color, base.rgb, unlit);
            color += emission.rgb;

            float dist = length(viewPosition - fragPosition);
            float fog = fogEnabled * clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog);
            finalColor = vec4(color, base.a);
        }
        """;
}
