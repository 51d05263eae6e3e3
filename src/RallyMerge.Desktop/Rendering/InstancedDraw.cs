using System.Numerics;
using Raylib_cs;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Desktop.Rendering;

/// <summary>
/// Instanced draws from one vertex buffer that lives as long as the renderer: every batch's matrices go
/// up once a frame, and each draw points the instance attribute at its own stretch of that buffer.
/// The window library's own instanced call makes, fills and deletes a buffer and resets the whole
/// material for every draw, which under software GL costs tens of microseconds a draw.
/// </summary>
internal sealed class InstancedDraw : IDisposable
{
    private const int FloatType = 0x1406; // GL_FLOAT
    private const int MatrixBytes = 64;
    private uint _vbo;
    private int _capacity;
    private Matrix4x4[] _staging = new Matrix4x4[256];
    private int _count;

    /// <summary>Starts a frame's instances.</summary>
    public void Clear() => _count = 0;

    /// <summary>Queues instance matrices in the buffer's form (<see cref="InstancedShader.Stage"/>: the attribute reads each column as the packed form's row); returns the first one's index.</summary>
    public int AddStaged(Matrix4x4[] staged, int count)
    {
        if (_count + count > _staging.Length)
            Array.Resize(ref _staging, Math.Max(_staging.Length * 2, _count + count));
        Array.Copy(staged, 0, _staging, _count, count);
        var first = _count;
        _count += count;
        return first;
    }

    /// <summary>Sends the frame's instances to the buffer, growing it when they no longer fit.</summary>
    public unsafe void Upload()
    {
        if (_count == 0)
            return;
        fixed (Matrix4x4* data = _staging)
        {
            if (_count > _capacity)
            {
                if (_vbo != 0)
                    Rlgl.UnloadVertexBuffer(_vbo);
                _capacity = Math.Max(_count, _capacity * 2);
                _vbo = Rlgl.LoadVertexBuffer(null, _capacity * MatrixBytes, true);
            }
            Rlgl.UpdateVertexBuffer(_vbo, data, _count * MatrixBytes, 0);
        }
    }

    // The shader reads its per-instance matrix from the model-matrix slot; one without it draws nothing.
    private static bool UseShader(Shader shader, in Matrix4x4 viewProjection, out int attribute)
    {
        unsafe
        {
            attribute = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
            if (attribute < 0)
                return false;
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], viewProjection);
            return true;
        }
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances of a mesh from <paramref name="first"/> with a shader whose
    /// per-instance matrix sits in its model-matrix slot and whose <c>mvp</c> is view × projection.
    /// </summary>
    public unsafe void Draw(Mesh mesh, Shader shader, Texture2D? texture, int first, int count, in Matrix4x4 viewProjection)
    {
        if (count <= 0 || mesh.VaoId == 0 || _vbo == 0)
            return;
        if (!UseShader(shader, viewProjection, out var attribute))
            return;
        if (texture is { } t)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(t.Id);
            var sampler = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
            if (sampler >= 0)
            {
                var slot = 0;
                Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1);
            }
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_vbo);
        var offset = first * MatrixBytes;
        for (var column = 0; column < 4; column++)
        {
            var location = (uint)(attribute + column);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, 4, FloatType, false, MatrixBytes, offset + column * 16);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        if (mesh.Indices != null)
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        // The mesh's vertex array keeps its own state: leave the instance columns off for other callers.
        for (var column = 0; column < 4; column++)
            Rlgl.DisableVertexAttribute((uint)(attribute + column));
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        if (texture is not null)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
    }

    // The window library draws no instanced range from a base vertex and instance: GL 4.2 does, taken
    // from the GL library once the window's context is current. Older contexts keep the per-mesh arrays.
    private readonly unsafe delegate* unmanaged<uint, int, uint, nint, int, int, uint, void> _drawBaseInstance = ResolveBaseInstance();

    /// <summary>True when the context can draw from the shared vertex array (<see cref="BeginShared"/>).</summary>
    public unsafe bool canDrawShared => _drawBaseInstance != null;

    private static unsafe delegate* unmanaged<uint, int, uint, nint, int, int, uint, void> ResolveBaseInstance()
    {
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glGetString", out var getString)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glDrawElementsInstancedBaseVertexBaseInstance", out var draw))
            return null;
        const uint version = 0x1F02; // GL_VERSION
        var text = System.Runtime.InteropServices.Marshal.PtrToStringUTF8(((delegate* unmanaged<uint, nint>)getString)(version));
        return GraphicsVersion.AtLeast(text, 4, 2) ? (delegate* unmanaged<uint, int, uint, nint, int, int, uint, void>)draw : null;
    }

    private const uint Triangles = 0x0004; // GL_TRIANGLES
    private const uint UnsignedShort = 0x1403; // GL_UNSIGNED_SHORT
    private bool _shared;

    /// <summary>
    /// Binds the shader, the shared vertex array (<see cref="MeshLibrary.sharedVao"/>) and the instance
    /// buffer once for a run of <see cref="DrawShared"/> calls; <see cref="EndShared"/> unbinds them.
    /// </summary>
    public unsafe void BeginShared(uint vao, Shader shader, in Matrix4x4 viewProjection)
    {
        if (_shared || _vbo == 0 || !canDrawShared)
            return;
        if (!UseShader(shader, viewProjection, out var attribute))
            return;
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(_vbo);
        // Set every frame: the instance buffer is made anew when it grows. The columns stay switched on
        // in this array, which nothing else draws from.
        for (var column = 0; column < 4; column++)
        {
            var location = (uint)(attribute + column);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, 4, FloatType, false, MatrixBytes, column * 16);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        _shared = true;
    }

    /// <summary>Draws <paramref name="count"/> instances from <paramref name="first"/> of one mesh of the shared vertex array.</summary>
    public unsafe void DrawShared(MeshSpan span, int first, int count)
    {
        if (!_shared || count <= 0 || span.indexCount == 0)
            return;
        _drawBaseInstance(Triangles, span.indexCount, UnsignedShort, span.firstIndex * sizeof(ushort), count, span.baseVertex, (uint)first);
    }

    public void EndShared()
    {
        if (!_shared)
            return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        _shared = false;
    }

    public void Dispose()
    {
        if (_vbo != 0)
            Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
    }
}
