namespace Engine.RaylibBackend;

using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;

/// <summary>Where the baker finds the unit meshes' corners and triangles.</summary>
internal interface IUnitGeometrySource
{
    /// <summary>The unit mesh of a primitive at a detail level, or false when there is none.</summary>
    bool TryGetGeometry(PrimitiveMesh kind, int detail, out UnitGeometry geometry);
}

/// <summary>A run of the baked stream drawn with one call: its vertices, its kept triangles' indices and whether it blends.</summary>
internal readonly record struct BakedPart(int FirstVertex, int FirstIndex, int IndexCount, bool Opaque);

/// <summary>
/// Moves a frame's batches of unit meshes into one stream of world-space vertices, each lit with its
/// instance's colour, glow and flash, keeping only the triangles that face the viewer. The stream is cut into
/// parts of at most <see cref="PartVertices"/> vertices (16-bit indices, counted from the part's first vertex)
/// that never mix opaque and see-through instances; parts are baked side by side.
/// </summary>
internal sealed class MeshBaker
{
    /// <summary>
    /// Most vertices in one part: within 16-bit indices, and small enough for a software rasteriser to paint
    /// one part while the next is sent.
    /// </summary>
    public const int PartVertices = 10_000;

    private readonly List<Plan> _plans = new();
    private readonly List<BakedPart> _parts = new();
    private readonly Action<int> _bakePart;
    private UnitGeometry?[] _geometryOf = new UnitGeometry?[256];
    private BakedVertex[] _vertices = new BakedVertex[4096];
    private ushort[] _indices = new ushort[8192];
    private ReadOnlyMemory<MeshInstance> _instances;
    private Viewpoint _viewpoint;
    private LightRig _light;

    public MeshBaker() => _bakePart = BakePart;

    /// <summary>The parts of the last <see cref="Bake"/>, in drawing order.</summary>
    public IReadOnlyList<BakedPart> Parts => _parts;

    /// <summary>Every part's vertices, back to back.</summary>
    public ReadOnlySpan<BakedVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    /// <summary>Every part's indices; a part keeps room for all its triangles, so there may be gaps between parts.</summary>
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, IndexSpan);

    public int VertexCount { get; private set; }

    /// <summary>Indices up to the end of the last part's kept ones.</summary>
    public int IndexSpan { get; private set; }

    public void Bake(IUnitGeometrySource geometry, IReadOnlyList<MeshBatch> batches, ReadOnlyMemory<MeshInstance> instances, in Viewpoint viewpoint, in LightRig light)
    {
        (_instances, _viewpoint, _light) = (instances, viewpoint, light);
        PlanParts(geometry, batches);
        if (_plans.Count == 1)
            BakePart(0);
        else if (_plans.Count > 1)
            Parallel.For(0, _plans.Count, _bakePart);
        _instances = default;
        _parts.Clear();
        foreach (var plan in _plans)
            _parts.Add(new BakedPart(plan.FirstVertex, plan.FirstIndex, plan.Kept, plan.Opaque));
        IndexSpan = _parts.Count == 0 ? 0 : _parts[^1].FirstIndex + _parts[^1].IndexCount;
    }

    // Gives every instance its place in the stream, in drawing order; a part ends when it is full or when
    // blending changes, and keeps room for all its instances' triangles.
    private void PlanParts(IUnitGeometrySource source, IReadOnlyList<MeshBatch> batches)
    {
        _plans.Clear();
        var instances = _instances.Span;
        Grow(ref _geometryOf, instances.Length);
        Plan? part = null;
        int vertices = 0, indices = 0;
        foreach (var batch in batches)
        {
            if (batch.Count <= 0 || !source.TryGetGeometry(batch.Mesh, batch.Detail, out var geometry) || geometry.Positions.Length == 0)
                continue;
            bool opaque = instances[batch.Start].IsOpaque;
            int corners = geometry.Positions.Length;
            for (int i = batch.Start, end = batch.Start + batch.Count; i < end; i++)
            {
                if (part is null || part.Opaque != opaque || part.End != i || vertices - part.FirstVertex + corners > PartVertices)
                {
                    part = new Plan(vertices, indices, i, opaque);
                    _plans.Add(part);
                }
                _geometryOf[i] = geometry;
                vertices += corners;
                indices += geometry.Indices.Length;
                part.End = i + 1;
            }
        }
        VertexCount = vertices;
        Grow(ref _vertices, vertices);
        Grow(ref _indices, indices);
    }

    private void BakePart(int index)
    {
        var part = _plans[index];
        var instances = _instances.Span;
        int vertex = part.FirstVertex, kept = 0;
        for (int i = part.FirstInstance; i < part.End; i++)
        {
            var geometry = _geometryOf[i]!;
            kept += BakeInstance(geometry, instances[i], vertex, part.FirstIndex + kept, vertex - part.FirstVertex);
            vertex += geometry.Positions.Length;
        }
        part.Kept = kept;
    }

    /// <summary>Writes the instance's corners and the indices of its triangles that face the viewer; gives how many indices.</summary>
    private int BakeInstance(UnitGeometry geometry, in MeshInstance instance, int firstVertex, int firstIndex, int partBase)
    {
        ref readonly var m = ref instance.Transform;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var origin = new Vector3(m.M41, m.M42, m.M43);
        // Normals go through the inverse transpose up to scale: the axes' cross products, turned round when the
        // matrix mirrors. It stays usable when a scale is zero.
        bool mirrored = Vector3.Dot(x, Vector3.Cross(y, z)) < 0f;
        float hand = mirrored ? -1f : 1f;
        var nx = Vector3.Cross(y, z) * hand;
        var ny = Vector3.Cross(z, x) * hand;
        var nz = Vector3.Cross(x, y) * hand;
        var rgb = new Vector3(instance.R, instance.G, instance.B) / 255f;
        uint alpha = (uint)instance.A << 24;
        var positions = geometry.Positions;
        var normals = geometry.Normals;
        var vertices = _vertices.AsSpan(firstVertex, positions.Length);
        for (int v = 0; v < vertices.Length; v++)
        {
            var p = positions[v];
            var n = normals[v];
            var shade = _light.Shade(rgb, nx * n.X + ny * n.Y + nz * n.Z, instance.Glow, instance.Flash);
            vertices[v] = new BakedVertex(origin + x * p.X + y * p.Y + z * p.Z, Pack(shade) | alpha);
        }
        return KeepFacing(geometry.Indices, vertices, _indices.AsSpan(firstIndex, geometry.Indices.Length), (ushort)partBase, mirrored, _viewpoint);
    }

    // The rasteriser would set up every back face before dropping it; here they are left out at once. A
    // mirrored instance winds its triangles the other way round, so they are turned back first.
    private static int KeepFacing(ushort[] unit, ReadOnlySpan<BakedVertex> corners, Span<ushort> target, ushort first, bool mirrored, in Viewpoint viewpoint)
    {
        int b = mirrored ? 2 : 1, c = mirrored ? 1 : 2;
        int kept = 0;
        for (int t = 0; t + 2 < unit.Length; t += 3)
        {
            int i0 = unit[t], i1 = unit[t + b], i2 = unit[t + c];
            var p0 = corners[i0].Position;
            var facing = Vector3.Cross(corners[i1].Position - p0, corners[i2].Position - p0);
            if (!viewpoint.Sees(p0, facing))
                continue;
            target[kept] = (ushort)(first + i0);
            target[kept + 1] = (ushort)(first + i1);
            target[kept + 2] = (ushort)(first + i2);
            kept += 3;
        }
        return kept;
    }

    private static uint Pack(Vector3 rgb)
    {
        var bytes = Vector3.Clamp(rgb, Vector3.Zero, Vector3.One) * 255f + new Vector3(0.5f);
        return (uint)bytes.X | (uint)bytes.Y << 8 | (uint)bytes.Z << 16;
    }

    private static void Grow<T>(ref T[] array, int count)
    {
        if (array.Length < count)
            array = new T[Math.Max(count, array.Length * 2)];
    }

    private sealed class Plan(int firstVertex, int firstIndex, int firstInstance, bool opaque)
    {
        public int FirstVertex { get; } = firstVertex;
        public int FirstIndex { get; } = firstIndex;
        public int FirstInstance { get; } = firstInstance;
        public bool Opaque { get; } = opaque;
        public int End { get; set; } = firstInstance;
        public int Kept { get; set; }
    }
}

/// <summary>Where a camera looks from, in render space, to tell the triangles turned towards it.</summary>
internal readonly record struct Viewpoint(Vector3 Eye, Vector3 Forward, bool Orthographic)
{
    public static Viewpoint Of(in CameraView view) =>
        new(RaylibConvert.ToRenderSpace(view.Position), RaylibConvert.ToRenderSpace(view.Forward), view.Orthographic);

    /// <summary>A triangle at <paramref name="corner"/> whose front (counter-clockwise) side points along <paramref name="facing"/> shows its front.</summary>
    public bool Sees(Vector3 corner, Vector3 facing) =>
        Vector3.Dot(facing, Orthographic ? Forward : corner - Eye) < 0f;
}

/// <summary>A vertex of the baked stream: its place in render space and its lit colour (RGBA bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal readonly struct BakedVertex(Vector3 position, uint colour)
{
    public const int Size = 16;
    public const int ColourOffset = 12;

    public readonly Vector3 Position = position;
    public readonly uint Colour = colour;
}
