namespace Engine.RaylibBackend;

using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Color;

/// <summary>
/// Draws the 3D part of a frame: the background, then every camera's view of the meshes, then (without
/// multisampling) the pass that smooths the screen's edges.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Background when the frame has no camera at all.</summary>
    public static readonly Color NeutralSky = new(0.53f, 0.72f, 0.87f);

    private readonly PrimitiveMeshes _meshes = new();
    private readonly MeshBatcher _batcher = new(Enum.GetValues<PrimitiveMesh>().Length);
    private readonly IMeshMaterial _material;
    private readonly List<CameraView> _cameras = new();
    private readonly Action<string> _log;
    private readonly RenderTargets _targets;
    private readonly BloomPass _effects;
    private readonly EdgeSmoothing? _smoothing;
    private bool _reportedUnknownMesh;

    /// <param name="smoothing">The pass that smooths the screen's edges once every camera has drawn; null when multisampling does.</param>
    /// <param name="software">Whether the driver rasterises on the processor, where meshes are cheaper moved into place before they are sent.</param>
    public SceneRenderer(Action<string> log, RenderTargets targets, BloomPass effects, EdgeSmoothing? smoothing, bool software)
    {
        _log = log;
        _targets = targets;
        _effects = effects;
        _smoothing = smoothing;
        _material = (software ? BakedLit.TryCreate(log) : null) ?? (IMeshMaterial)new InstancedLit(log);
    }

    public void Draw(DrawList drawList)
    {
        CameraOrder.ByDepth(drawList.Cameras, _cameras);
        var firstOnScreen = _cameras.FindIndex(c => c.Target == 0);
        Raylib.ClearBackground(RaylibConvert.ToRaylib(firstOnScreen >= 0 ? _cameras[firstOnScreen].Background : NeutralSky));
        _material.SetLight(drawList.Lights.Count > 0 ? drawList.Lights[0] : LitUniforms.DefaultLight);
        for (var i = 0; i < _cameras.Count; i++)
            DrawCamera(_cameras[i], drawList, isFirst: i == firstOnScreen);
        _smoothing?.SmoothScreen();
    }

    public void Dispose()
    {
        _smoothing?.Dispose();
        _material.Dispose();
        _meshes.Dispose();
    }

    private void DrawCamera(in CameraView view, DrawList drawList, bool isFirst)
    {
        // A camera that keeps what is beneath it needs that on the screen, so it cannot draw into its source.
        bool intoSource = (isFirst || view.ClearsBackground) && _effects.CanDrawIntoSource(view, drawList);
        if (view.CullingMask == 0 || !BeginOutput(view, isFirst, intoSource))
            return;
        var (near, far) = RaylibConvert.ClipPlanes(view);
        Rlgl.SetClipPlanes(near, far);
        var visible = new ViewCulling(view, _targets.Aspect(view), near, far, _targets.ViewportHeight(view));
        _batcher.Build(drawList.Meshes, visible);
        if (_batcher.UnknownKind is { } unknown && !_reportedUnknownMesh)
        {
            _reportedUnknownMesh = true;
            _log($"mesh kind {(int)unknown} is not a known primitive; such draws are skipped");
        }
        Raylib.BeginMode3D(RaylibConvert.ToCamera(view));
        _material.Draw(_meshes, _batcher.Batches, _batcher.Instances, view);
        Raylib.EndMode3D();
        if (intoSource)
            Raylib.EndTextureMode();
        else
            _targets.EndCamera(view);
        if (view.Target == 0 && _smoothing is not null)
            _smoothing.ScreenUnsmoothed = true;
        _effects.Run(view, drawList, intoSource);
    }

    private bool BeginOutput(in CameraView view, bool isFirst, bool intoSource)
    {
        if (intoSource)
        {
            _targets.BeginSource(view);
            return true;
        }
        if (!_targets.BeginCamera(view))
            return false;
        // A later camera that clears wipes what the earlier ones drew, colour and depth alike.
        if (view.Target == 0 && !isFirst && view.ClearsBackground)
            Raylib.ClearBackground(RaylibConvert.ToRaylib(view.Background));
        return true;
    }
}
