using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>The property names the engine's standard and water materials declare.</summary>
public static class ShaderProperty
{
    /// <summary>A colour multiplied into the mesh's colour.</summary>
    public const string Color = "_color";

    /// <summary>A second tint multiplied in; the day and night colour switches drive it.</summary>
    public const string MainTexColorAlpha = "_maintexcoloralpha";

    /// <summary>1 brightens the mesh additively: the look of something selected.</summary>
    public const string Glow = "_addkaiguan";

    /// <summary>With <see cref="Flash"/> also 1, the mesh pulses white.</summary>
    public const string FlashSwitch = "_xkaiguan";

    public const string Flash = "_xshan";

    public const string WaterX = "_LevelOfWaterX";
    public const string WaterY = "_LevelOfWaterY";
    public const string WaterZ = "_LevelOfWaterZ";
    public const string WaterOffsetScale = "_LevelOfWaterOffsetScale";

    internal static readonly string[] Standard = [Color, MainTexColorAlpha, Glow, FlashSwitch, Flash];

    internal static readonly string[] Water = [.. Standard, WaterX, WaterY, WaterZ, WaterOffsetScale];
}

/// <summary>
/// A named bag of shader properties: only the properties it was declared with can be set, and setting any
/// other is silently ignored, so code written for one kind of material may run over every renderer. A colour
/// property never set reads white, a float or vector property zero. Every property holds four numbers: a float
/// is the first of them, a colour all four; a texture property holds a texture instead.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Vector4> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> declared;
    // The two tints live here, not in the bag, which keeps only their names once set, in the order properties
    // were first set: colour tweens change both for thousands of parts a frame after a flip of the clock.
    private readonly bool declaresColorTint;
    private readonly bool declaresAlphaTint;
    private bool colorTintHeld;
    private bool alphaTintHeld;
    private Vector4 colorTint = Vector4.One;
    private Vector4 alphaTint = Vector4.One;
    // The enabled renderers drawing with this material, linked through themselves: a change of tint, glow or
    // flash must reach the draws they keep.
    private MeshRenderer? firstUser;

    public Material(string name, params string[] properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        this.name = name ?? string.Empty;
        declared = new HashSet<string>(properties, StringComparer.Ordinal);
        (declaresColorTint, declaresAlphaTint) = DeclaredTints();
        RefreshAll();
    }

    /// <summary>A copy with the same properties and values, as a renderer's own instance is made.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        declared = new HashSet<string>(source.declared, StringComparer.Ordinal);
        (declaresColorTint, declaresAlphaTint) = DeclaredTints();
        (colorTintHeld, colorTint) = (source.colorTintHeld, source.colorTint);
        (alphaTintHeld, alphaTint) = (source.alphaTintHeld, source.alphaTint);
        foreach (var (key, value) in source.values)
        {
            values[key] = value;
        }

        foreach (var (key, texture) in source.textures)
        {
            textures[key] = texture;
        }

        shader = source.shader;
        RefreshAll();
    }

    public string name { get; set; }

    /// <summary>The shader an image effect draws with (<see cref="Graphics.Blit(RenderTexture, RenderTexture?, Material?, int)"/>); null for the scene's own lit look.</summary>
    public Shader? shader { get; set; }

    /// <summary>The colour the two tint properties multiply into the mesh's colour.</summary>
    internal Color Tint { get; private set; }

    /// <summary>How strongly the mesh is brightened, 0 to 1.</summary>
    internal float Glow { get; private set; }

    /// <summary>Whether the white pulse shows.</summary>
    internal bool Flashing { get; private set; }

    /// <summary>Declares the tint, glow and flash properties.</summary>
    public static Material Standard(string name = "Standard") => new(name, ShaderProperty.Standard);

    /// <summary>A standard material that also declares the water level and ripple properties.</summary>
    public static Material Water(string name = "Water") => new(name, ShaderProperty.Water);

    public bool HasProperty(string property) => declared.Contains(property);

    public void SetFloat(string property, float value) => Set(property, new Vector4(value, 0f, 0f, 0f));

    public float GetFloat(string property) => TryGetValue(property, out var v) ? v.X : 0f;

    public void SetColor(string property, Color value) => Set(property, new Vector4(value.r, value.g, value.b, value.a));

    public Color GetColor(string property) =>
        TryGetValue(property, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.white;

    /// <summary>Sets both tint properties, each one this material declares, to the colour: the same as setting
    /// <see cref="ShaderProperty.MainTexColorAlpha"/> and then <see cref="ShaderProperty.Color"/>.</summary>
    public void SetTints(Color value)
    {
        var v = new Vector4(value.r, value.g, value.b, value.a);
        bool changed = TakeTint(ShaderProperty.MainTexColorAlpha, declaresAlphaTint, ref alphaTintHeld, ref alphaTint, v);
        changed |= TakeTint(ShaderProperty.Color, declaresColorTint, ref colorTintHeld, ref colorTint, v);
        RedrawIfTintChanged(changed);
    }

    public void SetVector(string property, Vector4 value) => Set(property, value);

    public Vector4 GetVector(string property) => TryGetValue(property, out var v) ? v : Vector4.Zero;

    /// <summary>Sets a declared texture property; null clears it.</summary>
    public void SetTexture(string property, Texture? value)
    {
        if (property is null || !declared.Contains(property))
        {
            return;
        }

        if (value is null)
        {
            textures.Remove(property);
        }
        else
        {
            textures[property] = value;
        }
    }

    public Texture? GetTexture(string property) => textures.GetValueOrDefault(property);

    /// <summary>Adds the values as they are now, so later changes do not reach a draw already asked for; gives how many.</summary>
    internal int CopyValues(List<BlitProperty> into)
    {
        foreach (var (key, value) in values)
        {
            into.Add(new BlitProperty(key, HeldTintOr(key, value), 0));
        }

        foreach (var (key, texture) in textures)
        {
            into.Add(new BlitProperty(key, Vector4.Zero, (texture as RenderTexture)?.Id ?? 0));
        }

        return values.Count + textures.Count;
    }

    public override string ToString() => name;

    internal void AddUser(MeshRenderer renderer)
    {
        renderer.NextUser = firstUser;
        renderer.PreviousUser = null;
        if (firstUser is not null)
        {
            firstUser.PreviousUser = renderer;
        }

        firstUser = renderer;
    }

    internal void RemoveUser(MeshRenderer renderer)
    {
        if (renderer.PreviousUser is { } previous)
        {
            previous.NextUser = renderer.NextUser;
        }
        else if (ReferenceEquals(firstUser, renderer))
        {
            firstUser = renderer.NextUser;
        }

        if (renderer.NextUser is { } next)
        {
            next.PreviousUser = renderer.PreviousUser;
        }

        renderer.NextUser = null;
        renderer.PreviousUser = null;
    }

    private void RedrawUsers()
    {
        for (var r = firstUser; r is not null; r = r.NextUser)
        {
            r.Redraw();
        }
    }

    // A property set to the value it holds changes no draw, so nothing is worked out or redrawn.
    private void Set(string property, Vector4 value)
    {
        switch (property)
        {
            case null:
                return;
            case ShaderProperty.Color:
                RedrawIfTintChanged(TakeTint(property, declaresColorTint, ref colorTintHeld, ref colorTint, value));
                return;
            case ShaderProperty.MainTexColorAlpha:
                RedrawIfTintChanged(TakeTint(property, declaresAlphaTint, ref alphaTintHeld, ref alphaTint, value));
                return;
        }

        if (!declared.Contains(property))
        {
            return;
        }

        ref var held = ref CollectionsMarshal.GetValueRefOrAddDefault(values, property, out bool existed);
        if (existed && held == value)
        {
            return;
        }

        held = value;
        Refresh(property);
    }

    private void RedrawIfTintChanged(bool changed)
    {
        if (changed)
        {
            RefreshTint();
            RedrawUsers();
        }
    }

    // The bag is only told of a tint the first time it is set, which keeps its place among the others.
    private bool TakeTint(string property, bool declares, ref bool held, ref Vector4 tint, Vector4 value)
    {
        if (!declares || (held && tint == value))
        {
            return false;
        }

        if (!held)
        {
            values[property] = default;
            held = true;
        }

        tint = value;
        return true;
    }

    private bool TryGetValue(string property, out Vector4 value)
    {
        if (!values.TryGetValue(property, out value))
        {
            return false;
        }

        value = HeldTintOr(property, value);
        return true;
    }

    private Vector4 HeldTintOr(string property, Vector4 value) => property switch
    {
        ShaderProperty.Color => colorTint,
        ShaderProperty.MainTexColorAlpha => alphaTint,
        _ => value,
    };

    private (bool Color, bool Alpha) DeclaredTints() =>
        (declared.Contains(ShaderProperty.Color), declared.Contains(ShaderProperty.MainTexColorAlpha));

    // The drawing reads these every frame, so they are worked out when a property changes, not per draw; colour
    // tweens set a property every frame, so only what depends on the one that changed is worked out again.
    private void Refresh(string property)
    {
        switch (property)
        {
            case ShaderProperty.Glow:
                RefreshGlow();
                break;
            case ShaderProperty.FlashSwitch or ShaderProperty.Flash:
                RefreshFlash();
                break;
            default:
                return;
        }

        RedrawUsers();
    }

    private void RefreshAll()
    {
        RefreshTint();
        RefreshGlow();
        RefreshFlash();
    }

    private void RefreshTint() => Tint = TintOf(colorTint, alphaTint);

    private static Color TintOf(Vector4 a, Vector4 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z, a.W * b.W);

    private void RefreshGlow()
    {
        float glow = GetFloat(ShaderProperty.Glow);
        Glow = float.IsNaN(glow) ? 0f : Math.Clamp(glow, 0f, 1f);
    }

    private void RefreshFlash() =>
        Flashing = GetFloat(ShaderProperty.FlashSwitch) > 0f && GetFloat(ShaderProperty.Flash) > 0f;
}
