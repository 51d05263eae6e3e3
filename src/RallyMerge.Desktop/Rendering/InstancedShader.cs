using System.Numerics;
using Raylib_cs;

namespace RallyMerge.Desktop.Rendering;

/// <summary>
/// Lit, instanced drawing: one directional light plus ambient. Each instance's colour rides in the
/// last row of its transform (unused by an affine matrix); the vertex shader takes it out again.
/// </summary>
internal sealed class InstancedShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            fragNormal = mat3(m) * vertexNormal;
            fragTexCoord = vertexTexCoord * uvScale + uvOffset;
            // Two matrix-vector products, not a matrix product per vertex: software GL runs this for every vertex.
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    // Untextured parts (nearly all of them) skip the texture fetch: under software GL every pixel pays for it.
    private const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 lit = ambient + lightColor * diffuse;
            finalColor = vec4(fragColor.rgb * lit, fragColor.a);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 lit = ambient + lightColor * diffuse;
            finalColor = vec4(fragColor.rgb * tex.rgb * lit, fragColor.a * tex.a);
        }
        """;

    private readonly int _uvScale;
    private readonly int _uvOffset;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;

    /// <param name="textured">False for parts without a texture: the same picture as a white texture, without sampling one.</param>
    public unsafe InstancedShader(bool textured = true)
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, textured ? Fragment : PlainFragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // This library version reads the per-instance matrix attribute from the model-matrix slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        _uvScale = Raylib.GetShaderLocation(shader, "uvScale");
        _uvOffset = Raylib.GetShaderLocation(shader, "uvOffset");
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        SetTexture(Vector2.One, Vector2.Zero);
    }

    public Shader shader { get; }

    public bool isValid => Raylib.IsShaderValid(shader);

    /// <summary>Light direction in the window library's space (pointing where the light shines).</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(shader, _lightDir, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    public void SetTexture(Vector2 scale, Vector2 offset)
    {
        if (_uvScale < 0)
            return; // the plain shader reads no texture coordinates
        Raylib.SetShaderValue(shader, _uvScale, scale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, _uvOffset, offset, ShaderUniformDataType.Vec2);
    }

    /// <summary>An instance matrix for the window library: the transform with the colour in its last row.</summary>
    public static Matrix4x4 Pack(Matrix4x4 rlWorld, RallyMerge.Engine.Rendering.Color c) => Matrix4x4.Transpose(Stage(rlWorld, c));

    /// <summary>The packed matrix as the instance buffer holds it (<see cref="Pack"/> transposed): sent as it is.</summary>
    public static Matrix4x4 Stage(Matrix4x4 rlWorld, RallyMerge.Engine.Rendering.Color c)
    {
        rlWorld.M14 = c.r;
        rlWorld.M24 = c.g;
        rlWorld.M34 = c.b;
        rlWorld.M44 = c.a;
        return rlWorld;
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
