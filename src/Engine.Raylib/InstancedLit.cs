namespace Engine.RaylibBackend;

using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Color;
using Material = Raylib_cs.Material;

/// <summary>
/// Draws batches of unit meshes, one call per batch, each instance in its own flat colour lit as
/// <see cref="LitUniforms"/> lights it.
/// Each instance's matrix, colour, glow and flash travel in one vertex buffer, uploaded once per camera.
/// Large batches are drawn in parts, each flushed to the driver once it holds enough vertices.
/// When the shader cannot be built, every instance is drawn on its own, unlit.
/// </summary>
internal sealed unsafe class InstancedLit : IMeshMaterial
{
    // A software rasteriser paints only what has been flushed, and the driver transforms vertices on the
    // calling thread: flushing after about this many vertices lets it paint one part while the next is sent.
    private const int FlushVertices = 10_000;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        in vec4 instanceColour;
        in vec2 instanceLook;
        uniform mat4 viewProjection;
        out vec3 fragNormal;
        flat out vec4 fragColour;
        flat out vec2 fragLook;
        void main()
        {
            mat3 m = mat3(instanceTransform);
            // The inverse transpose up to scale (the fragment normalises): the columns' cross products,
            // turned round when the matrix mirrors. It stays usable when a scale is zero.
            mat3 normalMatrix = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handedness = dot(m[0], cross(m[1], m[2])) < 0.0 ? -1.0 : 1.0;
            fragNormal = handedness * (normalMatrix * vertexNormal);
            fragColour = instanceColour;
            fragLook = instanceLook;
            gl_Position = viewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    private readonly Shader _shader;
    private readonly bool _instanced;
    private readonly Material _unlit;
    private readonly int _viewProjectionLoc;
    private readonly LitUniforms _light;
    private readonly uint _transformAttrib;
    private readonly uint _colourAttrib;
    private readonly uint _lookAttrib;
    private uint _buffer;
    private int _bufferBytes;

    public InstancedLit(Action<string> log)
    {
        _unlit = Raylib.LoadMaterialDefault();
        _shader = Raylib.LoadShaderFromMemory(VertexShader, LitUniforms.FragmentShader);
        var built = _shader.Id != Rlgl.GetShaderIdDefault();
        int transform = built ? Raylib.GetShaderLocationAttrib(_shader, "instanceTransform") : -1;
        int colour = built ? Raylib.GetShaderLocationAttrib(_shader, "instanceColour") : -1;
        int look = built ? Raylib.GetShaderLocationAttrib(_shader, "instanceLook") : -1;
        _instanced = transform >= 0 && colour >= 0 && look >= 0;
        if (!_instanced)
            log("the lighting shader did not compile; meshes are drawn unlit, one at a time");
        (_transformAttrib, _colourAttrib, _lookAttrib) = ((uint)transform, (uint)colour, (uint)look);
        _viewProjectionLoc = Raylib.GetShaderLocation(_shader, "viewProjection");
        _light = new LitUniforms(_shader);
    }

    public void SetLight(in LightInfo light)
    {
        if (_instanced)
            _light.Set(light);
    }

    public void Draw(PrimitiveMeshes meshes, IReadOnlyList<MeshBatch> batches, ReadOnlyMemory<MeshInstance> instanceMemory, in CameraView view)
    {
        var instances = instanceMemory.Span;
        if (batches.Count == 0)
            return;
        if (!_instanced)
        {
            DrawUnlit(meshes, batches, instances);
            return;
        }
        // Whatever Raylib has batched so far goes first, so it keeps its place beneath.
        Rlgl.DrawRenderBatchActive();
        Upload(instances);
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_viewProjectionLoc, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        int unflushed = 0;
        foreach (var batch in batches)
        {
            if (meshes.TryGet(batch.Mesh, batch.Detail, out var mesh))
                DrawInParts(mesh, batch, opaque: instances[batch.Start].IsOpaque, ref unflushed);
        }
        Rlgl.EnableColorBlend();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    /// <summary>Frees the instance buffer, the shader and the fallback material.</summary>
    public void Dispose()
    {
        if (_buffer != 0)
            Rlgl.UnloadVertexBuffer(_buffer);
        Raylib.UnloadShader(_shader);
        Raylib.UnloadMaterial(_unlit);
    }

    private void Upload(ReadOnlySpan<MeshInstance> instances)
    {
        int bytes = instances.Length * MeshInstance.Size;
        fixed (MeshInstance* data = instances)
        {
            if (bytes <= _bufferBytes)
            {
                Rlgl.UpdateVertexBuffer(_buffer, data, bytes, 0);
                return;
            }
            if (_buffer != 0)
                Rlgl.UnloadVertexBuffer(_buffer);
            // Room to grow, so a few more students do not mean a new buffer every frame.
            _bufferBytes = Math.Max(bytes, _bufferBytes * 2);
            _buffer = Rlgl.LoadVertexBuffer(null, _bufferBytes, true);
            Rlgl.UpdateVertexBuffer(_buffer, data, bytes, 0);
        }
    }

    private void DrawInParts(Mesh mesh, in MeshBatch batch, bool opaque, ref int unflushed)
    {
        int perPart = Math.Max(1, FlushVertices / Math.Max(1, mesh.VertexCount));
        for (int start = batch.Start, end = batch.Start + batch.Count; start < end; start += perPart)
        {
            var part = batch with { Start = start, Count = Math.Min(perPart, end - start) };
            DrawBatch(mesh, part, opaque);
            unflushed += part.Count * mesh.VertexCount;
            if (unflushed < FlushVertices)
                continue;
            GlNative.Flush();
            unflushed = 0;
        }
    }

    private void DrawBatch(Mesh mesh, in MeshBatch batch, bool opaque)
    {
        // Blending an opaque fragment gives the fragment itself; skipping it spares the rasteriser a read.
        if (opaque)
            Rlgl.DisableColorBlend();
        else
            Rlgl.EnableColorBlend();
        if (batch.Mirrored)
            Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_buffer);
        int first = batch.Start * MeshInstance.Size;
        for (uint column = 0; column < 4; column++)
            Attribute(_transformAttrib + column, 4, GlNative.Float, false, first + (int)column * 16);
        Attribute(_colourAttrib, 4, GlNative.UnsignedByte, true, first + MeshInstance.ColourOffset);
        Attribute(_lookAttrib, 2, GlNative.Float, false, first + MeshInstance.LookOffset);
        if (mesh.Indices != null)
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, batch.Count);
        else
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, batch.Count);
        // The mesh's vertex array is Raylib's too; leave it as Raylib expects it.
        for (uint column = 0; column < 4; column++)
            Rlgl.DisableVertexAttribute(_transformAttrib + column);
        Rlgl.DisableVertexAttribute(_colourAttrib);
        Rlgl.DisableVertexAttribute(_lookAttrib);
        if (batch.Mirrored)
            Rlgl.EnableBackfaceCulling();
    }

    private static void Attribute(uint index, int components, int type, bool normalised, int offset)
    {
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttribute(index, components, type, normalised, MeshInstance.Size, offset);
        Rlgl.SetVertexAttributeDivisor(index, 1);
    }

    private void DrawUnlit(PrimitiveMeshes meshes, IReadOnlyList<MeshBatch> batches, ReadOnlySpan<MeshInstance> instances)
    {
        foreach (var batch in batches)
        {
            if (!meshes.TryGet(batch.Mesh, batch.Detail, out var mesh))
                continue;
            if (batch.Mirrored)
                Rlgl.DisableBackfaceCulling();
            foreach (var instance in instances.Slice(batch.Start, batch.Count))
            {
                _unlit.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(instance.R, instance.G, instance.B, instance.A);
                Raylib.DrawMesh(mesh, _unlit, Matrix4x4.Transpose(instance.Transform));
            }
            if (batch.Mirrored)
                Rlgl.EnableBackfaceCulling();
        }
    }
}
