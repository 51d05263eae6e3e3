using Raylib_cs;

namespace RallyMerge.Desktop.Rendering;

/// <summary>
/// Camera-facing pictures from the atlas, instanced: each instance's transform spans its quad and the
/// last row carries its rectangle in the atlas. Texels under half cover are dropped, so the pictures
/// write depth only where the hierarchy is and overlap each other and the scene as meshes would.
/// </summary>
internal sealed class PictureShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 rect = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            fragTexCoord = rect.xy + vertexTexCoord * rect.zw;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    // The atlas is cleared to transparent black, so a filtered texel is colour times cover: divide it out.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            if (t.a < 0.5) discard;
            finalColor = vec4(t.rgb / t.a, 1.0);
        }
        """;

    public unsafe PictureShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
    }

    public Shader shader { get; }

    public bool isValid => Raylib.IsShaderValid(shader);

    public void Dispose() => Raylib.UnloadShader(shader);
}
