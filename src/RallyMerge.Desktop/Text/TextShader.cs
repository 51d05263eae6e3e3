using Raylib_cs;

namespace RallyMerge.Desktop.Text;

/// <summary>
/// The interface's one shader: images as the library's default shader draws them, text from the
/// glyph atlas's cover, and outlined text in the same quad from the distance the atlas keeps in its
/// grey channel, the fill laid over the outline as two blended draws would lay it. Everything an
/// interface draws stays in one batch; outlined text costs what plain text costs.
/// </summary>
internal sealed class TextShader : IDisposable
{
    // Vertex depth from -1 to 0.5 is the batch's own (an image); text carries its outline in depth and
    // texture coordinates (GlyphOutline); a panel (depth -2 and below, PanelQuad) its width over height
    // in the depth, its place in the rectangle and its corner radius in the texture coordinates.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 edgeColor;
        flat out float edgeWidth;
        flat out float edgeCopies;
        flat out float isText;
        void main()
        {
            float z = vertexPosition.z;
            fragColor = vertexColor;
            if (z < -1.5)
            {
                isText = 2.0;
                vec2 radius = floor(vertexTexCoord * 0.5);
                fragTexCoord = vertexTexCoord - 2.0 * radius;
                // Half the size and the radius in units of half the height.
                edgeColor = vec4(-2.0 - z, 1.0, (radius.x * 256.0 + radius.y) / 65535.0, 0.0);
                edgeWidth = 0.0;
                edgeCopies = 0.0;
                gl_Position = mvp * vec4(vertexPosition.xy, -0.5, 1.0);
                return;
            }
            if (z < 0.5)
            {
                isText = 0.0;
                edgeColor = vec4(0.0);
                edgeWidth = 0.0;
                edgeCopies = 0.0;
                fragTexCoord = vertexTexCoord;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
                return;
            }
            isText = 1.0;
            vec2 codes = floor(vertexTexCoord * 0.5);
            fragTexCoord = vertexTexCoord - 2.0 * codes;
            float rgb = z - 1.0;
            float b = floor(rgb / 65536.0);
            float g = floor((rgb - b * 65536.0) / 256.0);
            float r = rgb - b * 65536.0 - g * 256.0;
            edgeColor = vec4(r, g, b, codes.x) / 255.0;
            float sixteen = codes.y >= 128.0 ? 1.0 : 0.0;
            edgeCopies = 8.0 + 8.0 * sixteen;
            edgeWidth = (codes.y - 128.0 * sixteen) / 8.0;
            gl_Position = mvp * vec4(vertexPosition.xy, -0.5, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 edgeColor;
        flat in float edgeWidth;
        flat in float edgeCopies;
        flat in float isText;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        // cos(2 pi k / 16), k = 0..8.
        const float cosines[9] = float[9](1.0, 0.9238795, 0.7071068, 0.3826834, 0.0, -0.3826834, -0.7071068, -0.9238795, -1.0);
        void main()
        {
            if (isText > 1.5)
            {
                // A panel: only the corners are cut, each pixel by where its centre lies, as the rasteriser
                // tests a polygon's; the straight sides are the quad's own, so the pixels on them are its.
                vec2 q = abs((fragTexCoord - 0.5) * 2.0 * edgeColor.xy) - edgeColor.xy + edgeColor.z;
                if (q.x > 0.0 && q.y > 0.0 && length(q) > edgeColor.z) discard;
                finalColor = fragColor * colDiffuse;
                return;
            }
            vec4 t = texture(texture0, fragTexCoord);
            if (isText < 0.5)
            {
                finalColor = t * colDiffuse * fragColor;
                return;
            }
            vec4 fill = fragColor * colDiffuse;
            float f = fill.a * t.a;
            if (edgeWidth <= 0.0)
            {
                finalColor = vec4(fill.rgb, f);
                return;
            }
            // Texels outside the glyph's edge: within the first texel from the cover, further from the grey.
            float d = t.r > 0.998 ? clamp(1.0 - 2.0 * t.a, 0.0, 1.0) : 1.0 + (1.0 - t.r) * (255.0 / 16.0);
            vec2 texels = fragTexCoord * vec2(textureSize(texture0, 0));
            float perPixel = max(length(dFdx(texels)), length(dFdy(texels)));
            float rim = max(perPixel, 1.0);
            // As the copies round a circle would cover it near a straight edge: each copy shifted
            // outwards by width times its cosine, a see-through outline denser where they overlap.
            // The copies pair up (same cosine either side), so half the circle is enough, and copies
            // shifted too little to reach the pixel end the walk.
            float o = 0.0;
            if (d < edgeWidth + 0.5 * rim)
            {
                float keep = 1.0;
                int step = edgeCopies > 8.0 ? 1 : 2;
                for (int k = 0; k <= 8; k += step)
                {
                    float c = clamp((edgeWidth * cosines[k] - d) / rim + 0.5, 0.0, 1.0);
                    if (c <= 0.0) break;
                    float left = 1.0 - edgeColor.a * c;
                    keep *= (k == 0 || k == 8) ? left : left * left;
                }
                o = 1.0 - keep;
            }
            float a = 1.0 - (1.0 - o) * (1.0 - f);
            vec3 c = a > 0.0 ? (fill.rgb * f + edgeColor.rgb * o * (1.0 - f)) / a : fill.rgb;
            finalColor = vec4(c, a);
        }
        """;

    public TextShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
    }

    public Shader shader { get; }

    public bool isValid => Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();

    public void Dispose()
    {
        if (isValid)
            Raylib.UnloadShader(shader);
    }
}
