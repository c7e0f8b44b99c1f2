/*
 * Holds the two stages of one GLSL program, which Render3DPass compiles together: the vertex stage
 * hands world position, scaled texture coordinates and normal to the fragment stage, which shades
 * and fogs them. Uniforms are found by name, so a rename here must be matched in
 * Render3DPass.Locate or, for raylib's own names such as mvp, avoided.
 */
namespace Bantaro.Desktop.Render3D;

/// <summary>The GLSL of lit and unlit materials: one directional light, ambient light, squared-exponential fog.</summary>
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
        uniform vec4 texST;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUV = vertexTexCoord * texST.xy + texST.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The value lit blends from plain colour (0) to ambient plus directional light (1). Fog keeps
    /// exp(-(density * distance)^2) of the colour: density 0.01 at distance 100 keeps about 37%.
    /// Alpha is not fogged.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        uniform vec3 viewPos;
        uniform float fogDensity;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse;
            vec3 n = normalize(fragNormal);
            float d = max(dot(n, -lightDir), 0.0);
            vec3 shade = mix(vec3(1.0), ambient + lightColor * d, lit);
            vec3 c = base.rgb * shade;
            float dist = length(viewPos - fragPos);
            float f = clamp(exp(-(fogDensity * dist) * (fogDensity * dist)), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, c, f), base.a);
        }
        """;
}
