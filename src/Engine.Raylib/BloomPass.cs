namespace Engine.RaylibBackend;

using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Shader = Raylib_cs.Shader;

/// <summary>
/// Draws a camera's image effects after the camera: what it drew is copied into its effect source, then each
/// blit of its range draws one texture over the whole of another, plainly or with a pass of the bloom
/// shader. It is also the window's word on what image effects it can draw.
/// </summary>
internal sealed class BloomPass : IGraphicsDevice, IDisposable
{
    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Parameter;
        uniform vec4 _OffsetsA;
        uniform vec4 _OffsetsB;
        out vec4 finalColor;
        vec3 tap(vec2 at) { return texture(texture0, at).rgb; }

        """;

    // Pass 0: the blurred bright parts added over the image.
    private const string Composite = Header + """
        uniform sampler2D _Bloom;
        void main()
        {
            finalColor = vec4(tap(fragTexCoord) + texture(_Bloom, fragTexCoord).rgb, 1.0);
        }
        """;

    // Pass 1: four taps averaged; only light brighter than the threshold is kept, by its brightness so a
    // pale sky stays out while lamps, lit windows and glowing parts come through.
    private const string Threshold = Header + """
        void main()
        {
            vec3 c = (tap(fragTexCoord + _OffsetsA.xy) + tap(fragTexCoord + _OffsetsA.zw)
                    + tap(fragTexCoord + _OffsetsB.xy) + tap(fragTexCoord + _OffsetsB.zw)) * 0.25;
            float brightness = dot(c, vec3(0.299, 0.587, 0.114));
            float kept = max(brightness - _Parameter.z, 0.0) * _Parameter.w;
            finalColor = vec4(c * (kept / max(brightness, 0.0001)), 1.0);
        }
        """;

    // Pass 2: five taps along the offsets' line.
    private const string Blur = Header + """
        void main()
        {
            vec3 c = tap(fragTexCoord) * 0.2
                   + (tap(fragTexCoord + _OffsetsB.xy) + tap(fragTexCoord + _OffsetsB.zw)) * 0.25
                   + (tap(fragTexCoord + _OffsetsA.xy) + tap(fragTexCoord + _OffsetsA.zw)) * 0.15;
            finalColor = vec4(c, 1.0);
        }
        """;

    private const int CompositePass = 0;

    private static readonly string[] Vectors = ["_Parameter", "_OffsetsA", "_OffsetsB"];

    private readonly RenderTargets _targets;
    private readonly Pass[] _passes;
    private readonly Action<string> _log;
    private readonly EdgeSmoothing? _smoothing;
    private bool _reportedUnknown;
    private bool _outputChanged;

    /// <param name="smoothing">Without multisampling, the pass that draws a bloom on the screen together with the smoothing of its edges.</param>
    public BloomPass(RenderTargets targets, Action<string> log, EdgeSmoothing? smoothing)
    {
        _targets = targets;
        _log = log;
        _smoothing = smoothing;
        _passes = [new Pass(Composite), new Pass(Threshold), new Pass(Blur)];
        if (!SupportsImageEffects)
            log("the bloom shader did not compile; image effects are not drawn");
    }

    public bool SupportsImageEffects => _passes.All(p => p.IsValid);

    public bool SupportsShader(string name) => name == ImageShaders.Bloom && SupportsImageEffects;

    /// <summary>
    /// Whether a camera on the screen can draw straight into its effect source, sparing the copy: only when the
    /// smoothing pass paints every screen pixel from that source (see <see cref="EndsWithBloomOnScreen"/>).
    /// </summary>
    public bool CanDrawIntoSource(in CameraView view, DrawList drawList)
    {
        if (_smoothing is not { IsValid: true } || !EndsWithBloomOnScreen(view, drawList.Blits, drawList.BlitProperties))
            return false;
        var composite = drawList.Blits[view.BlitStart + view.BlitCount - 1];
        return _targets.TryGet(view.EffectSource, out var source) && TryGetTexture(drawList.BlitProperties, composite, "_Bloom", out _)
            && source.Texture.Width == Raylib.GetScreenWidth() && source.Texture.Height == Raylib.GetScreenHeight();
    }

    /// <summary>
    /// True when a camera on the screen ends its blits with the bloom over its own image onto the screen, and no
    /// earlier blit writes the screen or the source: then the screen shows nothing of what the camera drew there.
    /// </summary>
    public static bool EndsWithBloomOnScreen(in CameraView view, List<BlitCommand> blits, List<BlitProperty> properties)
    {
        if (view.Target != 0 || view.BlitCount == 0)
            return false;
        int last = view.BlitStart + view.BlitCount - 1;
        for (var i = view.BlitStart; i < last; i++)
        {
            if (blits[i].Destination is 0 || blits[i].Destination == view.EffectSource)
                return false;
        }
        var composite = blits[last];
        if (composite is not { Destination: 0, Shader: ImageShaders.Bloom, Pass: CompositePass } || composite.Source != view.EffectSource)
            return false;
        for (var i = composite.PropertyStart; i < composite.PropertyStart + composite.PropertyCount; i++)
        {
            if (properties[i] is { Name: "_Bloom", Texture: not 0 })
                return true;
        }
        return false;
    }

    /// <summary>
    /// Runs the camera's blits, if it has any; call it once the camera has drawn, on its output or (when
    /// <paramref name="drewIntoSource"/>) straight into its source.
    /// </summary>
    public void Run(in CameraView view, DrawList drawList, bool drewIntoSource)
    {
        if (view.BlitCount == 0 || !_targets.TryGet(view.EffectSource, out var source))
            return;
        Rlgl.DrawRenderBatchActive();
        if (!drewIntoSource)
            CopyOutput(view, source);
        _outputChanged = false;
        for (var i = view.BlitStart; i < view.BlitStart + view.BlitCount; i++)
        {
            var blit = drawList.Blits[i];
            if (!DrawnOverOwnImage(view, blit, drawList.BlitProperties))
                Draw(view, blit, drawList.BlitProperties);
        }
    }

    public void Dispose()
    {
        foreach (var pass in _passes)
            pass.Dispose();
    }

    // What the camera drew, read straight from its framebuffer (the screen's is resolved from its samples).
    private void CopyOutput(in CameraView view, RenderTexture2D source)
    {
        uint from = view.Target != 0 && _targets.TryGet(view.Target, out var output) ? output.Id : 0;
        int width = source.Texture.Width, height = source.Texture.Height;
        RenderTargets.CopyFramebuffer(from, source.Id, width, height);
    }

    // Until something draws over it, the camera's output still holds its source: copying the source back
    // changes nothing, and the bloom's last pass only adds the bloom, which spares a full-screen read (or, on
    // a screen without multisampling, is drawn with the smoothing of its edges).
    private bool DrawnOverOwnImage(in CameraView view, in BlitCommand blit, List<BlitProperty> properties)
    {
        int into = blit.Destination != 0 ? blit.Destination : view.Target;
        if (_outputChanged || blit.Source != view.EffectSource || into != view.Target)
            return false;
        if (blit.Shader is null)
            return true;
        if (blit.Shader != ImageShaders.Bloom || blit.Pass != CompositePass || !TryGetTexture(properties, blit, "_Bloom", out var bloom))
            return false;
        RenderTexture2D destination = default;
        if (into != 0 && !_targets.TryGet(into, out destination))
            return true;
        _outputChanged = true;
        if (into == 0 && _smoothing is { IsValid: true } && _targets.TryGet(blit.Source, out var image))
        {
            _smoothing.DrawWithBloom(image.Texture, bloom.Texture);
            return true;
        }
        if (into != 0)
            Raylib.BeginTextureMode(destination);
        Raylib.BeginBlendMode(BlendMode.Additive);
        RenderTargets.DrawWhole(bloom.Texture, into != 0 ? destination.Texture.Width : Raylib.GetScreenWidth(), into != 0 ? destination.Texture.Height : Raylib.GetScreenHeight());
        Raylib.EndBlendMode();
        if (into != 0)
            Raylib.EndTextureMode();
        return true;
    }

    private bool TryGetTexture(List<BlitProperty> properties, in BlitCommand blit, string name, out RenderTexture2D texture)
    {
        for (var i = blit.PropertyStart; i < blit.PropertyStart + blit.PropertyCount; i++)
        {
            if (properties[i].Name == name)
                return _targets.TryGet(properties[i].Texture, out texture);
        }
        texture = default;
        return false;
    }

    private void Draw(in CameraView view, in BlitCommand blit, List<BlitProperty> properties)
    {
        if (!_targets.TryGet(blit.Source, out var source))
            return;
        int into = blit.Destination != 0 ? blit.Destination : view.Target;
        RenderTexture2D destination = default;
        if (into != 0 && !_targets.TryGet(into, out destination))
            return;
        var pass = PassFor(blit);
        _outputChanged |= into == view.Target;
        if (into != 0)
            Raylib.BeginTextureMode(destination);
        Rlgl.DisableColorBlend();
        if (pass is not null)
        {
            Raylib.BeginShaderMode(pass.Shader);
            pass.Apply(properties, blit, _targets);
        }
        int width = into != 0 ? destination.Texture.Width : Raylib.GetScreenWidth();
        int height = into != 0 ? destination.Texture.Height : Raylib.GetScreenHeight();
        RenderTargets.DrawWhole(source.Texture, width, height);
        if (pass is not null)
            Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (into != 0)
            Raylib.EndTextureMode();
    }

    // Null copies; a shader this window does not know copies too, said once.
    private Pass? PassFor(in BlitCommand blit)
    {
        if (blit.Shader is null)
            return null;
        if (blit.Shader == ImageShaders.Bloom && blit.Pass < _passes.Length && _passes[blit.Pass].IsValid)
            return _passes[blit.Pass];
        if (!_reportedUnknown)
            _log($"image shader '{blit.Shader}' pass {blit.Pass} is not drawn by this window; its blits copy");
        _reportedUnknown = true;
        return null;
    }

    private sealed unsafe class Pass : IDisposable
    {
        private readonly int[] _vectorLocs;
        private readonly int _bloomLoc;

        public Pass(string fragment)
        {
            var source = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
            fixed (byte* text = source)
                Shader = Raylib.LoadShaderFromMemory(null, (sbyte*)text);
            IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
            _vectorLocs = Vectors.Select(name => Raylib.GetShaderLocation(Shader, name)).ToArray();
            _bloomLoc = Raylib.GetShaderLocation(Shader, "_Bloom");
        }

        public Shader Shader { get; }

        public bool IsValid { get; }

        public void Apply(List<BlitProperty> properties, in BlitCommand blit, RenderTargets targets)
        {
            for (var i = blit.PropertyStart; i < blit.PropertyStart + blit.PropertyCount; i++)
            {
                var property = properties[i];
                var at = Array.IndexOf(Vectors, property.Name);
                if (at >= 0 && _vectorLocs[at] >= 0)
                    Raylib.SetShaderValue(Shader, _vectorLocs[at], property.Value, ShaderUniformDataType.Vec4);
                else if (property.Name == "_Bloom" && _bloomLoc >= 0 && targets.TryGet(property.Texture, out var bloom))
                    Raylib.SetShaderValueTexture(Shader, _bloomLoc, bloom.Texture);
            }
        }

        public void Dispose()
        {
            if (IsValid)
                Raylib.UnloadShader(Shader);
        }
    }
}
