namespace Engine.RaylibBackend;

using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

/// <summary>The unit meshes of <see cref="PrimitiveMesh"/>, built and uploaded once, centred on the origin.</summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    // Enough for round shapes a few dozen pixels across; every figure carries several of them.
    private const int Slices = 12;
    private const int Rings = 8;

    private readonly Mesh[] _meshes;

    public PrimitiveMeshes()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _meshes = new Mesh[kinds.Length];
        foreach (var kind in kinds)
            _meshes[(int)kind] = Build(kind);
    }

    /// <summary>The unit mesh for <paramref name="kind"/>; false for a value the enum does not define.</summary>
    public bool TryGet(PrimitiveMesh kind, out Mesh mesh)
    {
        var known = (uint)kind < (uint)_meshes.Length;
        mesh = known ? _meshes[(int)kind] : default;
        return known;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes)
            Raylib.UnloadMesh(mesh);
    }

    private static Mesh Build(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Cube => Raylib.GenMeshCube(1f, 1f, 1f),
        PrimitiveMesh.Sphere => Raylib.GenMeshSphere(0.5f, Rings, Slices),
        // Raylib grows cylinders and cones up from y = 0; the engine's stand on their middle.
        PrimitiveMesh.Cylinder => CentreVertically(Raylib.GenMeshCylinder(0.5f, 1f, Slices)),
        PrimitiveMesh.Cone => CentreVertically(Raylib.GenMeshCone(0.5f, 1f, Slices)),
        PrimitiveMesh.Capsule => Upload(CapsuleGeometry.Build(Slices, Rings / 2)),
        PrimitiveMesh.Plane => Raylib.GenMeshPlane(1f, 1f, 1, 1),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no unit mesh for this primitive"),
    };

    private static Mesh CentreVertically(Mesh mesh)
    {
        var vertices = mesh.VerticesAs<Vector3>();
        for (var i = 0; i < vertices.Length; i++)
            vertices[i].Y -= 0.5f;
        Raylib.UpdateMeshBuffer<Vector3>(mesh, 0, vertices, 0);
        return mesh;
    }

    private static Mesh Upload(CapsuleGeometry geometry)
    {
        var mesh = new Mesh(geometry.Positions.Length, geometry.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        geometry.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        geometry.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        geometry.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
