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
internal readonly record struct BakedPart(int FirstVertex, int VertexCount, int FirstIndex, int IndexCount, bool Opaque);

/// <summary>
/// Moves a frame's batches of unit meshes into one stream of world-space vertices, each lit with its
/// instance's colour, glow and flash, keeping only the triangles that face the viewer and light a pixel, and
/// only the corners those use. The stream is cut into parts of at most <see cref="PartVertices"/> vertices
/// (16-bit indices, counted from the part's first vertex) that never mix opaque and see-through instances;
/// parts are baked side by side, then packed together.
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

    /// <summary>Every part's indices, back to back.</summary>
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, IndexCount);

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public void Bake(IUnitGeometrySource geometry, IReadOnlyList<MeshBatch> batches, ReadOnlyMemory<MeshInstance> instances, in Viewpoint viewpoint, in LightRig light)
    {
        (_instances, _viewpoint, _light) = (instances, viewpoint, light);
        PlanParts(geometry, batches);
        if (_plans.Count == 1)
            BakePart(0);
        else if (_plans.Count > 1)
            Parallel.For(0, _plans.Count, _bakePart);
        _instances = default;
        Pack();
    }

    // Each part was given room for all its instances' corners and triangles; what it kept is moved up against
    // the part before it, so the stream goes to the driver in one piece. Indices count from the part's first
    // vertex, so they stay as they are.
    private void Pack()
    {
        _parts.Clear();
        int vertices = 0, indices = 0;
        foreach (var plan in _plans)
        {
            _vertices.AsSpan(plan.FirstVertex, plan.Used).CopyTo(_vertices.AsSpan(vertices));
            _indices.AsSpan(plan.FirstIndex, plan.Kept).CopyTo(_indices.AsSpan(indices));
            _parts.Add(new BakedPart(vertices, plan.Used, indices, plan.Kept, plan.Opaque));
            vertices += plan.Used;
            indices += plan.Kept;
        }
        (VertexCount, IndexCount) = (vertices, indices);
    }

    // Gives every instance its place in the stream, in drawing order; a part ends when it is full or when
    // blending changes, and keeps room for all its instances' corners and triangles.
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
        Grow(ref _vertices, vertices);
        Grow(ref _indices, indices);
    }

    private void BakePart(int index)
    {
        var part = _plans[index];
        var instances = _instances.Span;
        var scratch = Scratch.ForThread();
        int vertex = part.FirstVertex, kept = 0;
        for (int i = part.FirstInstance; i < part.End; i++)
        {
            var (indices, corners) = BakeInstance(_geometryOf[i]!, instances[i], vertex, part.FirstIndex + kept, vertex - part.FirstVertex, scratch);
            kept += indices;
            vertex += corners;
        }
        part.Kept = kept;
        part.Used = vertex - part.FirstVertex;
    }

    /// <summary>
    /// Writes the instance's triangles that face the viewer and light a pixel, and only the corners they use;
    /// gives how many indices and corners it wrote.
    /// </summary>
    private (int Indices, int Corners) BakeInstance(UnitGeometry geometry, in MeshInstance instance, int firstVertex, int firstIndex, int partBase, Scratch scratch)
    {
        var axes = new Axes(instance.Transform);
        int corners = geometry.Positions.Length;
        scratch.Hold(corners);
        var world = scratch.World.AsSpan(0, corners);
        var screen = scratch.Screen.AsSpan(0, corners);
        var slot = scratch.Slot.AsSpan(0, corners);
        PlaceCorners(geometry.Positions, axes, world, screen);
        int used = 0;
        int kept = KeepVisible(geometry.Indices, world, screen, slot, _indices.AsSpan(firstIndex, geometry.Indices.Length), partBase, axes.Mirrored, ref used);
        if (used > 0)
            LightCorners(geometry.Normals, axes, instance, world, slot, _vertices.AsSpan(firstVertex, used));
        return (kept, used);
    }

    private void PlaceCorners(Vector3[] positions, in Axes axes, Span<Vector3> world, Span<ScreenCorner> screen)
    {
        for (int v = 0; v < world.Length; v++)
        {
            world[v] = axes.Place(positions[v]);
            screen[v] = _viewpoint.ToScreen(world[v]);
        }
    }

    // Only the corners a kept triangle uses are lit and written, each in its slot.
    private void LightCorners(Vector3[] normals, in Axes axes, in MeshInstance instance, ReadOnlySpan<Vector3> world, ReadOnlySpan<int> slot, Span<BakedVertex> target)
    {
        var rgb = new Vector3(instance.R, instance.G, instance.B) / 255f;
        uint alpha = (uint)instance.A << 24;
        for (int v = 0; v < slot.Length; v++)
        {
            if (slot[v] < 0)
                continue;
            var shade = _light.Shade(rgb, axes.Turn(normals[v]), instance.Glow, instance.Flash);
            target[slot[v]] = new BakedVertex(world[v], Pack(shade) | alpha);
        }
    }

    // The rasteriser would set up every back face and every triangle that covers no pixel before dropping it;
    // here they are left out at once. A mirrored instance winds its triangles the other way round, so they are
    // turned back first. Corners are numbered in the order the kept triangles first use them.
    private int KeepVisible(ushort[] unit, ReadOnlySpan<Vector3> world, ReadOnlySpan<ScreenCorner> screen, Span<int> slot, Span<ushort> target, int partBase, bool mirrored, ref int used)
    {
        slot.Fill(-1);
        int b = mirrored ? 2 : 1, c = mirrored ? 1 : 2;
        int kept = 0;
        for (int t = 0; t + 2 < unit.Length; t += 3)
        {
            int i0 = unit[t], i1 = unit[t + b], i2 = unit[t + c];
            var p0 = world[i0];
            var facing = Vector3.Cross(world[i1] - p0, world[i2] - p0);
            if (!_viewpoint.Sees(p0, facing) || !_viewpoint.Covers(screen[i0], screen[i1], screen[i2]))
                continue;
            target[kept] = Slot(slot, i0, partBase, ref used);
            target[kept + 1] = Slot(slot, i1, partBase, ref used);
            target[kept + 2] = Slot(slot, i2, partBase, ref used);
            kept += 3;
        }
        return kept;
    }

    private static ushort Slot(Span<int> slot, int corner, int partBase, ref int used)
    {
        if (slot[corner] < 0)
            slot[corner] = used++;
        return (ushort)(partBase + slot[corner]);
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
        public int Used { get; set; }
    }

    // An instance's matrix as three axes and an origin, with what turns its normals.
    private readonly struct Axes
    {
        private readonly Vector3 _x, _y, _z, _origin;
        private readonly Vector3 _nx, _ny, _nz;

        public Axes(in Matrix4x4 m)
        {
            _x = new Vector3(m.M11, m.M12, m.M13);
            _y = new Vector3(m.M21, m.M22, m.M23);
            _z = new Vector3(m.M31, m.M32, m.M33);
            _origin = new Vector3(m.M41, m.M42, m.M43);
            // Normals go through the inverse transpose up to scale: the axes' cross products, turned round when
            // the matrix mirrors. It stays usable when a scale is zero.
            Mirrored = Vector3.Dot(_x, Vector3.Cross(_y, _z)) < 0f;
            float hand = Mirrored ? -1f : 1f;
            _nx = Vector3.Cross(_y, _z) * hand;
            _ny = Vector3.Cross(_z, _x) * hand;
            _nz = Vector3.Cross(_x, _y) * hand;
        }

        public bool Mirrored { get; }

        public Vector3 Place(Vector3 p) => _origin + _x * p.X + _y * p.Y + _z * p.Z;

        public Vector3 Turn(Vector3 n) => _nx * n.X + _ny * n.Y + _nz * n.Z;
    }

    // Per-thread room for one instance's corners while it is baked.
    private sealed class Scratch
    {
        [ThreadStatic] private static Scratch? _current;

        public Vector3[] World = new Vector3[256];
        public ScreenCorner[] Screen = new ScreenCorner[256];
        public int[] Slot = new int[256];

        public static Scratch ForThread() => _current ??= new Scratch();

        public void Hold(int corners)
        {
            if (World.Length >= corners)
                return;
            World = new Vector3[corners];
            Screen = new ScreenCorner[corners];
            Slot = new int[corners];
        }
    }
}

/// <summary>A corner in the pixels of the image, or one the picture cannot place (at or behind the eye).</summary>
internal readonly record struct ScreenCorner(float X, float Y, bool Placed);

/// <summary>
/// Where a camera looks from, in render space, to tell the triangles turned towards it; with its
/// view-projection and the image's size in pixels, also the ones that cover no pixel's centre.
/// </summary>
internal readonly record struct Viewpoint(Vector3 Eye, Vector3 Forward, bool Orthographic)
{
    // How far a pixel's centre may lie outside a triangle and still count as covered: the rasteriser snaps
    // corners to a finer grid, so a centre on the edge here may fall inside there.
    private const float Slack = 1f / 32f;

    // A triangle whose box holds more pixel centres than this is kept without testing them one by one.
    private const int CentresTested = 4;

    /// <summary>A viewpoint that tells only the triangles turned away.</summary>
    public static Viewpoint Of(in CameraView view) =>
        new(RaylibConvert.ToRenderSpace(view.Position), RaylibConvert.ToRenderSpace(view.Forward), view.Orthographic);

    /// <summary>One that also tells the triangles lighting no pixel of an image <paramref name="pixels"/> across, seen through <paramref name="viewProjection"/>.</summary>
    public static Viewpoint Of(in CameraView view, in Matrix4x4 viewProjection, Vector2 pixels) =>
        Of(view) with { ViewProjection = viewProjection, Pixels = pixels };

    /// <summary>Render space to clip space, as the shader takes it.</summary>
    public Matrix4x4 ViewProjection { get; init; }

    /// <summary>The image's width and height in pixels; zero when no triangle is dropped for its size.</summary>
    public Vector2 Pixels { get; init; }

    /// <summary>A triangle at <paramref name="corner"/> whose front (counter-clockwise) side points along <paramref name="facing"/> shows its front.</summary>
    public bool Sees(Vector3 corner, Vector3 facing) =>
        Vector3.Dot(facing, Orthographic ? Forward : corner - Eye) < 0f;

    public ScreenCorner ToScreen(Vector3 position)
    {
        if (Pixels == Vector2.Zero)
            return default;
        var clip = Vector4.Transform(new Vector4(position, 1f), ViewProjection);
        if (!(clip.W > 1e-6f))
            return default;
        float inverse = 0.5f / clip.W;
        return new ScreenCorner((clip.X * inverse + 0.5f) * Pixels.X, (clip.Y * inverse + 0.5f) * Pixels.Y, true);
    }

    /// <summary>
    /// False only when the triangle surely lights no pixel: all of it off the image, or no pixel centre inside
    /// it. A triangle with a corner the picture cannot place is kept (the rasteriser clips it).
    /// </summary>
    public bool Covers(in ScreenCorner a, in ScreenCorner b, in ScreenCorner c)
    {
        if (!(a.Placed && b.Placed && c.Placed))
            return true;
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)) - Slack, maxX = MathF.Max(a.X, MathF.Max(b.X, c.X)) + Slack;
        float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - Slack, maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) + Slack;
        // Pixel centres sit at half steps; the first and last inside the box, clamped to the image.
        float firstX = MathF.Max(MathF.Ceiling(minX - 0.5f), 0f), lastX = MathF.Min(MathF.Floor(maxX - 0.5f), Pixels.X - 1f);
        float firstY = MathF.Max(MathF.Ceiling(minY - 0.5f), 0f), lastY = MathF.Min(MathF.Floor(maxY - 0.5f), Pixels.Y - 1f);
        if (lastX < firstX || lastY < firstY)
            return false;
        if ((lastX - firstX + 1f) * (lastY - firstY + 1f) > CentresTested)
            return true;
        float area = Edge(a, b, c.X, c.Y);
        if (area == 0f)
            return false;
        for (float py = firstY + 0.5f; py <= lastY + 0.5f; py++)
        {
            for (float px = firstX + 0.5f; px <= lastX + 0.5f; px++)
            {
                if (Inside(a, b, c, area, px, py))
                    return true;
            }
        }
        return false;
    }

    private static bool Inside(in ScreenCorner a, in ScreenCorner b, in ScreenCorner c, float area, float px, float py)
    {
        float sign = area > 0f ? 1f : -1f;
        return Near(Edge(a, b, px, py) * sign, a, b) && Near(Edge(b, c, px, py) * sign, b, c) && Near(Edge(c, a, px, py) * sign, c, a);
    }

    // An edge value within the slack's distance of the edge, on the inner side or just outside.
    private static bool Near(float edge, in ScreenCorner from, in ScreenCorner to) =>
        edge >= -Slack * MathF.Sqrt((to.X - from.X) * (to.X - from.X) + (to.Y - from.Y) * (to.Y - from.Y));

    // Twice the signed area of (from, to, point): positive when the point lies to the left of the edge.
    private static float Edge(in ScreenCorner from, in ScreenCorner to, float px, float py) =>
        (to.X - from.X) * (py - from.Y) - (to.Y - from.Y) * (px - from.X);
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
