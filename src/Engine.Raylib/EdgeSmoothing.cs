namespace Engine.RaylibBackend;

using System.Numerics;
using Raylib_cs;

/// <summary>
/// Smooths the edges of the 3D picture on the screen with one full-screen pass, in place of 4x multisampling
/// where that is too dear: on a software rasteriser, which pays for every sample. Each pixel is blended along
/// the edge through it, found from the brightness of its corners; flat areas keep their colour. A camera's
/// bloom is added in the same pass, so a bloomed screen costs no pass of its own.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string Fragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _Bloom;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 offset) { return texture(texture0, fragTexCoord + offset * texel).rgb; }
        // The pixel itself and its corner neighbours are whole texels: read unfiltered, which a software
        // rasteriser does at a fraction of the cost of a filtered read.
        vec3 texelAt(ivec2 pixel, ivec2 offset, ivec2 last) { return texelFetch(texture0, clamp(pixel + offset, ivec2(0), last), 0).rgb; }
        void main()
        {
            ivec2 size = textureSize(texture0, 0);
            ivec2 pixel = ivec2(fragTexCoord * vec2(size));
            ivec2 last = size - 1;
            vec3 centre = texelAt(pixel, ivec2(0), last);
            float m = luma(centre);
            float nw = luma(texelAt(pixel, ivec2(-1, -1), last)), ne = luma(texelAt(pixel, ivec2(1, -1), last));
            float sw = luma(texelAt(pixel, ivec2(-1, 1), last)), se = luma(texelAt(pixel, ivec2(1, 1), last));
            float lowest = min(m, min(min(nw, ne), min(sw, se)));
            float highest = max(m, max(max(nw, ne), max(sw, se)));
            // Across the edge the corners differ; along it they agree: the blend runs along it.
            vec2 along = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float damping = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            along = clamp(along / (min(abs(along.x), abs(along.y)) + damping), -8.0, 8.0);
            vec3 near = 0.5 * (at(along * (-1.0 / 6.0)) + at(along * (1.0 / 6.0)));
            vec3 wide = 0.5 * near + 0.25 * (at(along * -0.5) + at(along * 0.5));
            float w = luma(wide);
            // A wide blend that leaves the local range has crossed another edge; the near one stays.
            vec3 smoothed = w < lowest || w > highest ? near : wide;
        #ifdef BLOOM
            smoothed += texture(_Bloom, fragTexCoord).rgb;
        #endif
            finalColor = vec4(smoothed, 1.0);
        }
        """;

    private readonly Variant _plain;
    private readonly Variant _withBloom;
    private readonly Action<string> _log;
    private RenderTexture2D _copy;
    private bool _reportedFailure;

    public EdgeSmoothing(Action<string> log)
    {
        _log = log;
        _plain = new Variant("#version 330\n");
        _withBloom = new Variant("#version 330\n#define BLOOM\n");
        if (!IsValid)
            log("the edge-smoothing shader did not compile; edges are drawn unsmoothed");
    }

    public bool IsValid => _plain.IsValid && _withBloom.IsValid;

    /// <summary>Set when a camera draws on the screen; cleared once the screen is smoothed.</summary>
    public bool ScreenUnsmoothed { get; set; }

    /// <summary>Draws a camera's image smoothed, with its bloom added, over the whole screen.</summary>
    public void DrawWithBloom(Texture2D image, Texture2D bloom)
    {
        Draw(_withBloom, image, bloom);
        ScreenUnsmoothed = false;
    }

    /// <summary>Smooths what is on the screen now, unless that is done; call it once the 3D part of the frame is drawn.</summary>
    public void SmoothScreen()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (!ScreenUnsmoothed || !IsValid || !HoldCopy(width, height))
            return;
        Rlgl.DrawRenderBatchActive();
        RenderTargets.CopyFramebuffer(0, _copy.Id, width, height);
        Draw(_plain, _copy.Texture, bloom: null);
        ScreenUnsmoothed = false;
    }

    public void Dispose()
    {
        if (_copy.Id != 0)
            Raylib.UnloadRenderTexture(_copy);
        _plain.Dispose();
        _withBloom.Dispose();
    }

    private static void Draw(Variant variant, Texture2D image, Texture2D? bloom)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(variant.Shader);
        Raylib.SetShaderValue(variant.Shader, variant.TexelLoc, new Vector2(1f / image.Width, 1f / image.Height), ShaderUniformDataType.Vec2);
        if (bloom is { } added)
            Raylib.SetShaderValueTexture(variant.Shader, variant.BloomLoc, added);
        RenderTargets.DrawWhole(image, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // The copy of the screen it reads, made again when the window changes size.
    private bool HoldCopy(int width, int height)
    {
        if (_copy.Id != 0 && _copy.Texture.Width == width && _copy.Texture.Height == height)
            return true;
        if (_copy.Id != 0)
            Raylib.UnloadRenderTexture(_copy);
        _copy = width > 0 && height > 0 ? Raylib.LoadRenderTexture(width, height) : default;
        if (!Raylib.IsRenderTextureValid(_copy))
        {
            if (!_reportedFailure)
                _log($"the {width} x {height} copy of the screen for edge smoothing could not be made; edges are drawn unsmoothed");
            _reportedFailure = true;
            _copy = default;
            return false;
        }
        Raylib.SetTextureFilter(_copy.Texture, TextureFilter.Bilinear);
        return true;
    }

    private sealed unsafe class Variant : IDisposable
    {
        public Variant(string header)
        {
            var source = System.Text.Encoding.UTF8.GetBytes(header + Fragment + "\0");
            fixed (byte* text = source)
                Shader = Raylib.LoadShaderFromMemory(null, (sbyte*)text);
            IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
            TexelLoc = Raylib.GetShaderLocation(Shader, "texel");
            BloomLoc = Raylib.GetShaderLocation(Shader, "_Bloom");
        }

        public Shader Shader { get; }
        public bool IsValid { get; }
        public int TexelLoc { get; }
        public int BloomLoc { get; }

        public void Dispose()
        {
            if (IsValid)
                Raylib.UnloadShader(Shader);
        }
    }
}
