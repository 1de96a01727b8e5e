namespace Engine.RaylibBackend;

using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

/// <summary>
/// The unit meshes of <see cref="PrimitiveMesh"/> at each of their <see cref="MeshDetail"/> levels, built and
/// uploaded once, centred on the origin.
/// </summary>
internal sealed class PrimitiveMeshes : IUnitGeometrySource, IDisposable
{
    // Enough for round shapes a few dozen pixels across; every figure carries several of them.
    private const int Slices = 12;
    private const int Rings = 8;

    private readonly Mesh[][] _meshes;
    private readonly UnitGeometry[][] _geometry;

    public PrimitiveMeshes()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _meshes = new Mesh[kinds.Length][];
        foreach (var kind in kinds)
            _meshes[(int)kind] = kind == PrimitiveMesh.Sphere ? MeshDetail.SphereCuts.Select(Sphere).ToArray() : [Build(kind)];
        _geometry = _meshes.Select(levels => levels.Select(UnitGeometry.Of).ToArray()).ToArray();
    }

    /// <summary>
    /// The unit mesh for <paramref name="kind"/> at <paramref name="detail"/>, or its finest when it has no
    /// such level; false for a value the enum does not define.
    /// </summary>
    public bool TryGet(PrimitiveMesh kind, int detail, out Mesh mesh)
    {
        var known = (uint)kind < (uint)_meshes.Length;
        var levels = known ? _meshes[(int)kind] : null;
        mesh = levels is null ? default : levels[(uint)detail < (uint)levels.Length ? detail : MeshDetail.Full];
        return known;
    }

    /// <summary>The same mesh's vertices and triangles as <see cref="TryGet"/> finds it, for drawing moved on the processor.</summary>
    public bool TryGetGeometry(PrimitiveMesh kind, int detail, out UnitGeometry geometry)
    {
        var known = (uint)kind < (uint)_geometry.Length;
        var levels = known ? _geometry[(int)kind] : null;
        geometry = levels is null ? UnitGeometry.Empty : levels[(uint)detail < (uint)levels.Length ? detail : MeshDetail.Full];
        return known;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes.SelectMany(levels => levels))
            Raylib.UnloadMesh(mesh);
    }

    private static Mesh Build(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Cube => Raylib.GenMeshCube(1f, 1f, 1f),
        PrimitiveMesh.Cylinder => Upload(CylinderGeometry.Build(Slices)),
        // Raylib grows cones up from y = 0; the engine's stand on their middle.
        PrimitiveMesh.Cone => Welded(Raylib.GenMeshCone(0.5f, 1f, Slices), lift: -0.5f),
        PrimitiveMesh.Capsule => Upload(CapsuleGeometry.Build(Slices, Rings / 2)),
        PrimitiveMesh.Plane => Raylib.GenMeshPlane(1f, 1f, 1, 1),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no unit mesh for this primitive"),
    };

    private static Mesh Sphere((int Slices, int Rings) cut) => Welded(Raylib.GenMeshSphere(0.5f, cut.Rings, cut.Slices), lift: 0f);

    // Raylib's round meshes come as one vertex per triangle corner; shared corners are shaded once.
    private static Mesh Welded(Mesh soup, float lift)
    {
        var (positions, normals, indices) = MeshWelding.Weld(soup.VerticesAs<Vector3>(), soup.NormalsAs<Vector3>());
        Raylib.UnloadMesh(soup);
        for (var i = 0; i < positions.Length; i++)
            positions[i].Y += lift;
        return Upload(positions, normals, indices);
    }

    private static Mesh Upload(CapsuleGeometry geometry) => Upload(geometry.Positions, geometry.Normals, geometry.Indices);

    private static Mesh Upload((Vector3[] Positions, Vector3[] Normals, ushort[] Indices) geometry) =>
        Upload(geometry.Positions, geometry.Normals, geometry.Indices);

    private static Mesh Upload(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        var mesh = new Mesh(positions.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        positions.CopyTo(mesh.VerticesAs<Vector3>());
        normals.CopyTo(mesh.NormalsAs<Vector3>());
        indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}

/// <summary>A unit mesh's corners and triangles (three corner indices each) as plain arrays.</summary>
internal sealed class UnitGeometry(Vector3[] positions, Vector3[] normals, ushort[] indices)
{
    public static readonly UnitGeometry Empty = new([], [], []);

    public Vector3[] Positions { get; } = positions;
    public Vector3[] Normals { get; } = normals;
    public ushort[] Indices { get; } = indices;

    /// <summary>Copies an uploaded mesh's arrays; a mesh without indices lists its corners in order.</summary>
    public static unsafe UnitGeometry Of(Mesh mesh)
    {
        var indices = mesh.Indices != null
            ? mesh.IndicesAs<ushort>().ToArray()
            : Enumerable.Range(0, mesh.VertexCount).Select(i => (ushort)i).ToArray();
        return new UnitGeometry(mesh.VerticesAs<Vector3>().ToArray(), mesh.NormalsAs<Vector3>().ToArray(), indices);
    }
}
