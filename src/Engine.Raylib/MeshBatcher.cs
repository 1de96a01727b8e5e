namespace Engine.RaylibBackend;

using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;

/// <summary>One primitive's per-instance data as the instanced shader reads it.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal readonly struct MeshInstance
{
    public const int Size = 76;
    public const int ColourOffset = 64;
    public const int LookOffset = 68;

    /// <summary>The world matrix in render space, laid out as the shader's column-major mat4.</summary>
    public readonly Matrix4x4 Transform;
    public readonly byte R, G, B, A;
    public readonly float Glow;
    public readonly float Flash;

    public MeshInstance(in MeshDraw draw)
    {
        Transform = RaylibConvert.ToRenderSpace(draw.World);
        var colour = RaylibConvert.ToRaylib(draw.Color);
        (R, G, B, A) = (colour.R, colour.G, colour.B, colour.A);
        Glow = Math.Clamp(draw.Glow, 0f, 1f);
        Flash = Math.Clamp(draw.Flash, 0f, 1f);
    }

    public bool IsOpaque => A == byte.MaxValue;
}

/// <summary>A run of instances of one unit mesh at one detail, drawn with one call; mirrored ones need back faces kept.</summary>
internal readonly record struct MeshBatch(PrimitiveMesh Mesh, bool Mirrored, int Start, int Count)
{
    public int Detail { get; init; }
}

/// <summary>
/// Sorts a frame's visible primitives into as few draw calls as the picture allows. Opaque primitives are
/// grouped by mesh, detail and mirroring, as the depth test makes their order irrelevant; see-through ones are
/// blended over what lies behind them, so they follow the opaque ones in their own order, and only runs of
/// the same mesh next to each other share a call.
/// </summary>
internal sealed class MeshBatcher
{
    private readonly int _kinds;
    private readonly int[] _keyCounts;
    private readonly int[] _keyStarts;
    private readonly List<MeshBatch> _batches = new();
    private MeshInstance[] _instances = new MeshInstance[256];
    private MeshInstance[] _opaque = new MeshInstance[256];
    private MeshInstance[] _seeThrough = new MeshInstance[64];
    private byte[] _opaqueKeys = new byte[256];

    private byte[] _seeThroughKeys = new byte[64];
    private int _count;

    /// <param name="kinds">How many mesh kinds the window can draw; draws of any other value are skipped.</param>
    public MeshBatcher(int kinds)
    {
        if (kinds is < 1 or > byte.MaxValue / (2 * MeshDetail.Levels))
            throw new ArgumentOutOfRangeException(nameof(kinds), kinds, "mesh kinds must fit a batch key byte");
        _kinds = kinds;
        _keyCounts = new int[kinds * MeshDetail.Levels * 2];
        _keyStarts = new int[kinds * MeshDetail.Levels * 2];
    }

    /// <summary>The batches of the last <see cref="Build"/>, in drawing order.</summary>
    public IReadOnlyList<MeshBatch> Batches => _batches;

    /// <summary>Every batch's instances back to back, in drawing order (memory, so a material may read them from several threads).</summary>
    public ReadOnlyMemory<MeshInstance> Instances => _instances.AsMemory(0, _count);

    /// <summary>A mesh kind the last build met and cannot draw, or null.</summary>
    public PrimitiveMesh? UnknownKind { get; private set; }

    /// <summary>Batches the draws that <paramref name="view"/> can see.</summary>
    public void Build(List<MeshDraw> draws, in ViewCulling view)
    {
        _batches.Clear();
        Array.Clear(_keyCounts);
        UnknownKind = null;
        int opaque = 0, seeThrough = 0;
        foreach (var draw in draws)
        {
            if ((uint)draw.Mesh >= (uint)_kinds)
            {
                UnknownKind = draw.Mesh;
                continue;
            }
            if (!view.CanSee(draw.World))
                continue;
            var instance = new MeshInstance(draw);
            var key = Key(draw.Mesh, MeshDetail.For(draw.Mesh, view.ScreenSize(draw.World)), RaylibConvert.IsMirrored(draw.World));
            if (instance.IsOpaque)
            {
                Append(ref _opaque, ref _opaqueKeys, opaque++, instance, key);
                _keyCounts[key]++;
            }
            else
            {
                Append(ref _seeThrough, ref _seeThroughKeys, seeThrough++, instance, key);
            }
        }
        _count = opaque + seeThrough;
        if (_instances.Length < _count)
            _instances = new MeshInstance[Math.Max(_count, _instances.Length * 2)];
        PlaceOpaque(opaque);
        PlaceSeeThrough(opaque, seeThrough);
    }

    // A counting sort by key: each key's instances land together, in the order they came.
    private void PlaceOpaque(int opaque)
    {
        int start = 0;
        for (var key = 0; key < _keyCounts.Length; key++)
        {
            _keyStarts[key] = start;
            if (_keyCounts[key] > 0)
                _batches.Add(Batch((byte)key, start, _keyCounts[key]));
            start += _keyCounts[key];
        }
        for (var i = 0; i < opaque; i++)
            _instances[_keyStarts[_opaqueKeys[i]]++] = _opaque[i];
    }

    private void PlaceSeeThrough(int start, int seeThrough)
    {
        for (var i = 0; i < seeThrough; i++)
        {
            var key = _seeThroughKeys[i];
            _instances[start + i] = _seeThrough[i];
            if (i > 0 && _seeThroughKeys[i - 1] == key)
            {
                var last = _batches[^1];
                _batches[^1] = last with { Count = last.Count + 1 };
            }
            else
            {
                _batches.Add(Batch(key, start + i, 1));
            }
        }
    }

    private static byte Key(PrimitiveMesh mesh, int detail, bool mirrored) =>
        (byte)((((int)mesh * MeshDetail.Levels + detail) << 1) | (mirrored ? 1 : 0));

    private static MeshBatch Batch(byte key, int start, int count) =>
        new((PrimitiveMesh)((key >> 1) / MeshDetail.Levels), (key & 1) == 1, start, count) { Detail = (key >> 1) % MeshDetail.Levels };

    private static void Append(ref MeshInstance[] instances, ref byte[] keys, int index, in MeshInstance instance, byte key)
    {
        if (index == instances.Length)
        {
            Array.Resize(ref instances, instances.Length * 2);
            Array.Resize(ref keys, keys.Length * 2);
        }
        instances[index] = instance;
        keys[index] = key;
    }
}
