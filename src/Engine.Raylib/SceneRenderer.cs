namespace Engine.RaylibBackend;

using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Color;

/// <summary>Draws the 3D part of a frame: the background, then every camera's view of the meshes.</summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Background when the frame has no camera at all.</summary>
    public static readonly Color NeutralSky = new(0.53f, 0.72f, 0.87f);

    private readonly PrimitiveMeshes _meshes = new();
    private readonly MeshBatcher _batcher = new(Enum.GetValues<PrimitiveMesh>().Length);
    private readonly InstancedLit _material;
    private readonly List<CameraView> _cameras = new();
    private readonly Action<string> _log;
    private bool _reportedUnknownMesh;

    public SceneRenderer(Action<string> log)
    {
        _log = log;
        _material = new InstancedLit(log);
    }

    public void Draw(DrawList drawList)
    {
        CameraOrder.ByDepth(drawList.Cameras, _cameras);
        Raylib.ClearBackground(RaylibConvert.ToRaylib(_cameras.Count > 0 ? _cameras[0].Background : NeutralSky));
        _material.SetLight(drawList.Lights.Count > 0 ? drawList.Lights[0] : InstancedLit.DefaultLight);
        for (var i = 0; i < _cameras.Count; i++)
            DrawCamera(_cameras[i], drawList.Meshes, isFirst: i == 0);
    }

    public void Dispose()
    {
        _material.Dispose();
        _meshes.Dispose();
    }

    private void DrawCamera(in CameraView view, List<MeshDraw> meshes, bool isFirst)
    {
        if (view.CullingMask == 0)
            return;
        // A later camera that clears wipes what the earlier ones drew, colour and depth alike.
        if (!isFirst && view.ClearsBackground)
            Raylib.ClearBackground(RaylibConvert.ToRaylib(view.Background));
        var (near, far) = RaylibConvert.ClipPlanes(view);
        Rlgl.SetClipPlanes(near, far);
        var aspect = Raylib.GetScreenHeight() > 0 ? (float)Raylib.GetScreenWidth() / Raylib.GetScreenHeight() : 1f;
        var visible = new ViewCulling(view, aspect, near, far);
        _batcher.Build(meshes, visible);
        if (_batcher.UnknownKind is { } unknown && !_reportedUnknownMesh)
        {
            _reportedUnknownMesh = true;
            _log($"mesh kind {(int)unknown} is not a known primitive; such draws are skipped");
        }
        Raylib.BeginMode3D(RaylibConvert.ToCamera(view));
        _material.Draw(_meshes, _batcher.Batches, _batcher.Instances);
        Raylib.EndMode3D();
    }
}
