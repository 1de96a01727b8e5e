namespace Engine.RaylibBackend;

using Engine.Rendering;

/// <summary>How a camera's batches of unit meshes reach the driver, lit by the frame's light.</summary>
internal interface IMeshMaterial : IDisposable
{
    void SetLight(in LightInfo light);

    /// <summary>Draws the batches inside the current 3D mode, with its view and projection.</summary>
    void Draw(PrimitiveMeshes meshes, IReadOnlyList<MeshBatch> batches, ReadOnlyMemory<MeshInstance> instances, in CameraView view);
}
