namespace Engine.RaylibBackend;

using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Color;

/// <summary>
/// The lighting both mesh materials share: one directional light plus ambient on each primitive's flat
/// colour, light added where it glows and a wash towards white where it flashes.
/// </summary>
internal readonly struct LitUniforms
{
    /// <summary>Used when the frame has no light: white light falling steeply from above the viewer's side.</summary>
    public static readonly LightInfo DefaultLight = new(
        Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f)), Color.white, 1f, new Color(0.35f, 0.35f, 0.38f));

    public const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        flat in vec4 fragColour;
        flat in vec2 fragLook;
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 ambientColour;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            vec3 lit = fragColour.rgb * (lightColour * diffuse + ambientColour) + fragLook.x * 0.35;
            finalColor = vec4(mix(min(lit, vec3(1.0)), vec3(1.0), fragLook.y * 0.7), fragColour.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _directionLoc;
    private readonly int _colourLoc;
    private readonly int _ambientLoc;

    public LitUniforms(Shader shader)
    {
        _shader = shader;
        _directionLoc = Raylib.GetShaderLocation(shader, "lightDirection");
        _colourLoc = Raylib.GetShaderLocation(shader, "lightColour");
        _ambientLoc = Raylib.GetShaderLocation(shader, "ambientColour");
    }

    public void Set(in LightInfo light)
    {
        var rig = LightRig.Of(light);
        Raylib.SetShaderValue(_shader, _directionLoc, rig.Direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _colourLoc, rig.Colour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambientLoc, rig.Ambient, ShaderUniformDataType.Vec3);
    }
}

/// <summary>
/// The frame's light in render space, as the fragment shader of <see cref="LitUniforms"/> receives it, and the
/// same shading worked out on the processor for one normal.
/// </summary>
internal readonly record struct LightRig(Vector3 Direction, Vector3 Colour, Vector3 Ambient)
{
    public static LightRig Of(in LightInfo light)
    {
        var direction = RaylibConvert.ToRenderSpace(light.Direction);
        direction = direction.LengthSquared() > 1e-12f
            ? Vector3.Normalize(direction)
            : RaylibConvert.ToRenderSpace(LitUniforms.DefaultLight.Direction);
        return new LightRig(direction, RaylibConvert.Rgb(light.Color) * light.Intensity, RaylibConvert.Rgb(light.Ambient));
    }

    /// <summary>The shader's colour for <paramref name="rgb"/> facing along <paramref name="normal"/> (any length), with glow and flash in 0..1.</summary>
    public Vector3 Shade(Vector3 rgb, Vector3 normal, float glow, float flash)
    {
        float length = normal.Length();
        float diffuse = length > 0f ? Math.Max(Vector3.Dot(normal, -Direction) / length, 0f) : 0f;
        var lit = Vector3.Min(rgb * (Colour * diffuse + Ambient) + new Vector3(glow * 0.35f), Vector3.One);
        return Vector3.Lerp(lit, Vector3.One, flash * 0.7f);
    }
}
