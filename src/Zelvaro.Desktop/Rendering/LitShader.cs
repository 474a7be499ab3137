/*
 * Holds the GLSL sources that LitMaterial compiles, trying the 330 pair first and the 100 pair
 * when that yields Raylib's default shader. Both versions do the same maths under the same uniform
 * names, which LitMaterial looks up by string, so a rename or a change to the lighting must be
 * made in both. The opaque fragments are derived from the cut-out ones by text replacement.
 */
namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// One directional light and ambient; vertex colour × material colour × texture; fully clear texels dropped,
/// so that cut-outs leave the depth alone. GLSL 330 and 100. The opaque forms drop nothing: a shader that
/// may discard keeps the rasteriser from rejecting hidden fragments before shading them.
/// </summary>
public static class LitShader
{
    /// <summary>
    /// The normal is multiplied with w = 0, so a translation in matNormal cannot affect it.
    /// </summary>
    public const string Vertex330 =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The alpha test follows the multiplication, so a faded material or vertex colour can drop a
    /// fragment as well: alpha 5/255 goes, 6/255 stays. The normal is normalised again because
    /// interpolation shortens it. With a base of 0.5, ambient 0.42 and light 0.75, a face square to
    /// the light gives 0.5 × 1.17 = 0.585 and one turned away 0.21; unlit = 1 gives back 0.5.
    /// </summary>
    public const string Fragment330 =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (base.a < 0.02) discard;
            float d = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * d);
            finalColor = vec4(mix(lit, base.rgb, unlit), base.a);
        }
        """;

    /// <summary>
    /// Must match the line in both fragment sources character for character; otherwise Replace
    /// changes nothing and the opaque forms still discard.
    /// </summary>
    private const string CutOut = "if (base.a < 0.02) discard;";

    public static readonly string FragmentOpaque330 = Fragment330.Replace(CutOut, "");
    /// <summary>
    /// Fragment100 is a constant, so its place further down does not matter to this initialiser.
    /// </summary>
    public static readonly string FragmentOpaque100 = Fragment100.Replace(CutOut, "");

    public const string Vertex100 =
        """
        #version 100
        attribute vec3 vertexPosition;
        attribute vec2 vertexTexCoord;
        attribute vec3 vertexNormal;
        attribute vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        varying vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// GLSL ES has no default float precision in fragment shaders, hence the precision line.
    /// </summary>
    public const string Fragment100 =
        """
        #version 100
        precision mediump float;
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        varying vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        void main()
        {
            vec4 base = texture2D(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (base.a < 0.02) discard;
            float d = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * d);
            gl_FragColor = vec4(mix(lit, base.rgb, unlit), base.a);
        }
        """;
}
