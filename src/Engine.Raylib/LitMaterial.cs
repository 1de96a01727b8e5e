/*
 * Draws one mesh per call through a shader whose uniforms hold the light and the look of the
 * current mesh. The constructor builds the shader and looks up its uniforms, SetLight writes the
 * light, and Draw writes colour, glow and flash before handing the mesh to Raylib. Uniforms keep
 * their values between calls, so SetLight must run before the first Draw it should affect and then
 * holds for later ones.
 */
namespace Engine.RaylibBackend;

using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Color;
using Material = Raylib_cs.Material;

/// <summary>
/// One material for every primitive: flat colour lit by a single directional light plus ambient, with light
/// added where the mesh glows and a wash towards white where it flashes.
/// Raylib supplies the matrices and the colour through its usual uniform names.
/// </summary>
internal sealed unsafe class LitMaterial : IDisposable
{
    /// <summary>Used when the frame has no light: white light falling steeply from above the viewer's side.</summary>
    public static readonly LightInfo DefaultLight = new(
        Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f)), Color.white, 1f, new Color(0.35f, 0.35f, 0.38f));

    /// <summary>
    /// Raylib finds these attributes and matrices by name and no code here sets them, so renaming
    /// one would leave it unfed.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// With colour 0.5, white light, ambient 0.35 and no glow, a face towards the light gives 0.5 *
    /// 1.35 = 0.675, and one turned away 0.175. A full flash lifts 0.675 by 0.7 of its distance to
    /// white, to 0.9025. Alpha passes through unchanged.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 ambientColour;
        uniform float glow;
        uniform float flash;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            vec3 lit = colDiffuse.rgb * (lightColour * diffuse + ambientColour) + glow * 0.35;
            finalColor = vec4(mix(min(lit, vec3(1.0)), vec3(1.0), flash * 0.7), colDiffuse.a);
        }
        """;

    private readonly Material _material;
    private readonly int _lightDirectionLoc;
    private readonly int _lightColourLoc;
    private readonly int _ambientColourLoc;
    private readonly int _glowLoc;
    private readonly int _flashLoc;

    public LitMaterial(Action<string> log)
    {
        // When the build fails Raylib returns its default shader, which lacks the light, glow and
        // flash uniforms; their locations become -1 and writes to them have no effect.
        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (shader.Id == Rlgl.GetShaderIdDefault())
            log("the lighting shader did not compile; meshes are drawn unlit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        _lightDirectionLoc = Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColourLoc = Raylib.GetShaderLocation(shader, "lightColour");
        _ambientColourLoc = Raylib.GetShaderLocation(shader, "ambientColour");
        _glowLoc = Raylib.GetShaderLocation(shader, "glow");
        _flashLoc = Raylib.GetShaderLocation(shader, "flash");
    }

    public void SetLight(in LightInfo light)
    {
        // A direction of almost no length cannot be normalised without risking NaN, so the default
        // direction stands in; the light's own colours still apply.
        var direction = RaylibConvert.ToRenderSpace(light.Direction);
        direction = direction.LengthSquared() > 1e-12f
            ? Vector3.Normalize(direction)
            : RaylibConvert.ToRenderSpace(DefaultLight.Direction);
        var shader = _material.Shader;
        Raylib.SetShaderValue(shader, _lightDirectionLoc, direction, ShaderUniformDataType.Vec3);
        // Intensity scales the directional part alone; ambient is sent as given.
        Raylib.SetShaderValue(shader, _lightColourLoc, RaylibConvert.Rgb(light.Color) * light.Intensity, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambientColourLoc, RaylibConvert.Rgb(light.Ambient), ShaderUniformDataType.Vec3);
    }

    public void Draw(Mesh mesh, in MeshDraw draw)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(draw.Color);
        // Written for every mesh, even at 0, or the previous mesh's glow and flash would carry
        // over.
        Raylib.SetShaderValue(_material.Shader, _glowLoc, Math.Clamp(draw.Glow, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_material.Shader, _flashLoc, Math.Clamp(draw.Flash, 0f, 1f), ShaderUniformDataType.Float);
        var world = draw.World;
        var mirrored = RaylibConvert.IsMirrored(world);
        // Mirroring reverses the triangles' winding, so culling would drop the faces turned to the
        // viewer. It is switched back on afterwards for the next mesh.
        if (mirrored)
            Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, _material, RaylibConvert.ToRaylibMatrix(world));
        if (mirrored)
            Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Frees the material and with it the shader it owns.</summary>
    public void Dispose() => Raylib.UnloadMaterial(_material);
}
