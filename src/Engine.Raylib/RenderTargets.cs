namespace Engine.RaylibBackend;

using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

/// <summary>
/// The pixels of the engine's render textures, kept in step with the frame's list of created ones, and a
/// camera's switch to drawing into its texture. Their images lie the GL way up (the first row is the
/// bottom), as a copy of the screen does, so every draw of one flips it.
/// </summary>
internal sealed class RenderTargets : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int Framebuffer = 0x8D40;
    private const int ColourBufferBit = 0x4000;

    private readonly Dictionary<int, RenderTexture2D> _byId = new();
    private readonly HashSet<int> _live = new();
    private readonly List<int> _gone = new();
    private readonly Action<string> _log;
    private bool _reportedFailure;

    public RenderTargets(Action<string> log)
    {
        _log = log;
    }

    /// <summary>Makes the created textures that are new or changed size, and frees those no longer created.</summary>
    public void Sync(List<RenderTargetInfo> created)
    {
        _live.Clear();
        foreach (var info in created)
        {
            _live.Add(info.Id);
            if (_byId.TryGetValue(info.Id, out var held) && held.Texture.Width == info.Width && held.Texture.Height == info.Height)
                continue;
            if (_byId.Remove(info.Id, out held))
                Raylib.UnloadRenderTexture(held);
            Load(info);
        }
        _gone.Clear();
        foreach (var id in _byId.Keys)
        {
            if (!_live.Contains(id))
                _gone.Add(id);
        }
        foreach (var id in _gone)
        {
            Raylib.UnloadRenderTexture(_byId[id]);
            _byId.Remove(id);
        }
    }

    public bool TryGet(int id, out RenderTexture2D target) => _byId.TryGetValue(id, out target);

    /// <summary>Width over height of what the camera draws into.</summary>
    public float Aspect(in CameraView view)
    {
        if (view.Target != 0 && TryGet(view.Target, out var target))
            return (float)target.Texture.Width / target.Texture.Height;
        return Raylib.GetScreenHeight() > 0 ? (float)Raylib.GetScreenWidth() / Raylib.GetScreenHeight() : 1f;
    }

    /// <summary>Pixels from the bottom to the top of what the camera draws into.</summary>
    public int ViewportHeight(in CameraView view) =>
        view.Target != 0 && TryGet(view.Target, out var target) ? target.Texture.Height : Raylib.GetScreenHeight();

    /// <summary>Points the drawing at the camera's texture, cleared when the camera clears; false when it has none to draw into.</summary>
    public bool BeginCamera(in CameraView view)
    {
        if (view.Target == 0)
            return true;
        if (!TryGet(view.Target, out var target))
            return false;
        Raylib.BeginTextureMode(target);
        if (view.ClearsBackground)
            Raylib.ClearBackground(RaylibConvert.ToRaylib(view.Background));
        return true;
    }

    /// <summary>Points the drawing at the camera's effect source in place of its output, cleared to its background.</summary>
    public void BeginSource(in CameraView view)
    {
        Raylib.BeginTextureMode(_byId[view.EffectSource]);
        Raylib.ClearBackground(RaylibConvert.ToRaylib(view.Background));
    }

    public void EndCamera(in CameraView view)
    {
        if (view.Target != 0)
            Raylib.EndTextureMode();
    }

    /// <summary>The part of a texture to draw, from the top left of its image, flipped the way its pixels lie.</summary>
    public static Rectangle Source(Texture2D texture, UvRect uv) =>
        new(uv.X * texture.Width, (1f - uv.Y - uv.Height) * texture.Height, uv.Width * texture.Width, -uv.Height * texture.Height);

    /// <summary>Draws a whole texture over the whole of what is drawn into now, at the given size.</summary>
    public static void DrawWhole(Texture2D texture, int width, int height) =>
        Raylib.DrawTexturePro(texture, Source(texture, UvRect.Whole), new Rectangle(0f, 0f, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);

    /// <summary>
    /// Copies the bottom-left <paramref name="width"/> x <paramref name="height"/> colour pixels of one
    /// framebuffer (0 is the screen, resolved from its samples) into another, then draws on the screen again.
    /// </summary>
    public static void CopyFramebuffer(uint from, uint to, int width, int height)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColourBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    public void Dispose()
    {
        foreach (var target in _byId.Values)
            Raylib.UnloadRenderTexture(target);
        _byId.Clear();
    }

    // The binding of this Raylib-cs version drops the native call's arguments, so it is declared here as it is.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private void Load(RenderTargetInfo info)
    {
        var target = Raylib.LoadRenderTexture(info.Width, info.Height);
        if (!Raylib.IsRenderTextureValid(target))
        {
            if (!_reportedFailure)
                _log($"a {info.Width} x {info.Height} render texture could not be made; what draws into it is not shown");
            _reportedFailure = true;
            return;
        }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _byId[info.Id] = target;
    }
}
