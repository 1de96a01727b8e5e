namespace Engine.RaylibBackend;

using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

/// <summary>
/// Draws the same batches as <see cref="InstancedLit"/>, lit the same way, after <see cref="MeshBaker"/> has
/// moved and lit every vertex on the processor (flat faces come out exactly alike; round ones are lit at their
/// corners). A software rasteriser runs its whole vertex pipeline once per instance, which costs far more
/// than the dozen triangles of a box; here a frame's meshes go out as a few plain draws of one vertex stream.
/// </summary>
internal sealed unsafe class BakedLit : IMeshMaterial
{
    // Buffers are reused this many draws later, when the rasteriser has long finished reading them; reusing
    // one it still paints from would make the upload wait.
    private const int BufferRing = 4;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColour;
        uniform mat4 viewProjection;
        out vec4 fragColour;
        void main()
        {
            fragColour = vertexColour;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec4 fragColour;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColour;
        }
        """;

    private readonly Shader _shader;
    private readonly int _viewProjectionLoc;
    private readonly uint _positionAttrib;
    private readonly uint _colourAttrib;
    private readonly Ring[] _ring = new Ring[BufferRing];
    private readonly MeshBaker _baker = new();
    private LightRig _light = LightRig.Of(LitUniforms.DefaultLight);
    private int _ringNext;

    private BakedLit(Shader shader, uint positionAttrib, uint colourAttrib)
    {
        _shader = shader;
        (_positionAttrib, _colourAttrib) = (positionAttrib, colourAttrib);
        _viewProjectionLoc = Raylib.GetShaderLocation(shader, "viewProjection");
    }

    /// <summary>The material, or null (logged) when its shader cannot be built.</summary>
    public static BakedLit? TryCreate(Action<string> log)
    {
        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        bool built = shader.Id != Rlgl.GetShaderIdDefault();
        int position = built ? Raylib.GetShaderLocationAttrib(shader, "vertexPosition") : -1;
        int colour = built ? Raylib.GetShaderLocationAttrib(shader, "vertexColour") : -1;
        if (position >= 0 && colour >= 0)
            return new BakedLit(shader, (uint)position, (uint)colour);
        log("the processor-side lighting shader did not compile; meshes are drawn instanced");
        if (built)
            Raylib.UnloadShader(shader);
        return null;
    }

    public void SetLight(in LightInfo light) => _light = LightRig.Of(light);

    public void Draw(PrimitiveMeshes meshes, IReadOnlyList<MeshBatch> batches, ReadOnlyMemory<MeshInstance> instances, in CameraView view)
    {
        if (batches.Count == 0)
            return;
        // Whatever Raylib has batched so far goes first, so it keeps its place beneath.
        Rlgl.DrawRenderBatchActive();
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // Raylib keeps its matrices the other way round from System.Numerics.
        var viewpoint = Viewpoint.Of(view, Matrix4x4.Transpose(viewProjection), new Vector2(Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight()));
        _baker.Bake(meshes, batches, instances, viewpoint, _light);
        if (_baker.IndexCount == 0)
            return;
        ref var ring = ref _ring[_ringNext];
        _ringNext = (_ringNext + 1) % BufferRing;
        Upload(ref ring);
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_viewProjectionLoc, viewProjection);
        foreach (var part in _baker.Parts)
            DrawPart(part);
        Rlgl.EnableColorBlend();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    /// <summary>Frees the buffers and the shader.</summary>
    public void Dispose()
    {
        foreach (var ring in _ring)
            ring.Unload();
        Raylib.UnloadShader(_shader);
    }

    private void Upload(ref Ring ring)
    {
        if (ring.Vao == 0)
            ring.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(ring.Vao);
        fixed (BakedVertex* vertices = _baker.Vertices)
        fixed (ushort* indices = _baker.Indices)
        {
            ring.Vertices = Fill(ring.Vertices, vertices, _baker.VertexCount * BakedVertex.Size, element: false);
            ring.Indices = Fill(ring.Indices, indices, _baker.IndexCount * sizeof(ushort), element: true);
        }
        Rlgl.EnableVertexAttribute(_positionAttrib);
        Rlgl.EnableVertexAttribute(_colourAttrib);
    }

    // The element buffer is bound to the vertex array, so it is filled with that array bound.
    private static Buffer Fill(Buffer buffer, void* data, int bytes, bool element)
    {
        if (bytes > buffer.Bytes)
        {
            if (buffer.Id != 0)
                Rlgl.UnloadVertexBuffer(buffer.Id);
            // Room to grow, so a few more students do not mean a new buffer every frame.
            int size = Math.Max(bytes, buffer.Bytes * 2);
            buffer = new Buffer(element ? Rlgl.LoadVertexBufferElement(null, size, true) : Rlgl.LoadVertexBuffer(null, size, true), size);
        }
        if (element)
        {
            Rlgl.EnableVertexBufferElement(buffer.Id);
            Rlgl.UpdateVertexBufferElements(buffer.Id, data, bytes, 0);
        }
        else
        {
            Rlgl.UpdateVertexBuffer(buffer.Id, data, bytes, 0);
        }
        return buffer;
    }

    private void DrawPart(in BakedPart part)
    {
        if (part.IndexCount == 0)
            return;
        // Blending an opaque fragment gives the fragment itself; skipping it spares the rasteriser a read.
        if (part.Opaque)
            Rlgl.DisableColorBlend();
        else
            Rlgl.EnableColorBlend();
        int first = part.FirstVertex * BakedVertex.Size;
        Rlgl.SetVertexAttribute(_positionAttrib, 3, GlNative.Float, false, BakedVertex.Size, first);
        Rlgl.SetVertexAttribute(_colourAttrib, 4, GlNative.UnsignedByte, true, BakedVertex.Size, first + BakedVertex.ColourOffset);
        Rlgl.DrawVertexArrayElements(part.FirstIndex, part.IndexCount, null);
        GlNative.Flush();
    }

    private readonly record struct Buffer(uint Id, int Bytes);

    private struct Ring
    {
        public uint Vao;
        public Buffer Vertices;
        public Buffer Indices;

        public readonly void Unload()
        {
            if (Vao != 0)
                Rlgl.UnloadVertexArray(Vao);
            if (Vertices.Id != 0)
                Rlgl.UnloadVertexBuffer(Vertices.Id);
            if (Indices.Id != 0)
                Rlgl.UnloadVertexBuffer(Indices.Id);
        }
    }
}
