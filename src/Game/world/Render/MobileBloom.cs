using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Marvek.World;

/// <summary>
/// A cheap bloom on a camera: the bright parts of its image go into a quarter-size buffer, are blurred and
/// added back. Of all cameras carrying one, only the one drawn last (highest depth) blooms.
/// </summary>
public sealed class MobileBloom : Behaviour, IImageEffect
{
    public const string ParameterProperty = "_Parameter";
    public const string OffsetsAProperty = "_OffsetsA";
    public const string OffsetsBProperty = "_OffsetsB";
    public const string BloomProperty = "_Bloom";

    public const int CompositePass = 0;
    public const int ThresholdPass = 1;
    public const int BlurPass = 2;

    /// <summary>The strength is divided by one minus the threshold, so the threshold stays under 1.</summary>
    public const float MaxThreshold = 0.999f;

    /// <summary>Every living bloom.</summary>
    public static readonly List<MobileBloom> Blooms = new();

    private bool supported;

    public float intensity { get; set; } = 0.7f;

    public float threshhold { get; set; } = 0.75f;

    public float blurWidth { get; set; } = 1f;

    public bool extraBlurry { get; set; }

    /// <summary>Whether this one applies the effect; the others copy their image unchanged.</summary>
    public bool active { get; set; } = true;

    public Material? bloomMaterial { get; set; }

    public RenderTexture? tempRtA { get; private set; }

    public RenderTexture? tempRtB { get; private set; }

    /// <summary>The camera's depth when the bloom was made.</summary>
    public float depth { get; private set; }

    /// <summary>The material its shader needs, with the properties the passes read.</summary>
    public static Material CreateMaterial() =>
        new("MobileBloom", ParameterProperty, OffsetsAProperty, OffsetsBProperty, BloomProperty) { shader = Shader.Find(ImageShaders.Bloom) };

    /// <summary>Lets the bloom on the deepest camera whose object is active apply the effect; blooms on inactive objects keep their flag.</summary>
    public static void UpdateBloomQueue()
    {
        var live = Blooms.Where(b => b.sceneObject.activeInHierarchy).OrderBy(b => b.depth).ToList();
        for (int i = 0; i < live.Count; i++)
        {
            live[i].active = i == live.Count - 1;
        }
    }

    public override void Awake()
    {
        depth = GetComponent<Camera>()?.depth ?? 0;
        Blooms.Add(this);
        UpdateBloomQueue();
    }

    public override void OnEnable()
    {
        if (Blooms.Contains(this))
        {
            UpdateBloomQueue();
        }
    }

    public override void OnDisable()
    {
        DestroyBuffers();
        if (Blooms.Contains(this))
        {
            UpdateBloomQueue();
        }
    }

    public override void OnDestroy()
    {
        Blooms.Remove(this);
        UpdateBloomQueue();
    }

    /// <summary>Whether the bloom can be drawn here; a yes is kept, a no is asked again next time.</summary>
    public bool Supported()
    {
        if (supported)
        {
            return true;
        }

        if (!SystemInfo.supportsImageEffects || bloomMaterial is null)
        {
            supported = false;
            return false;
        }

        supported = bloomMaterial.shader?.isSupported ?? false;
        return supported;
    }

    /// <summary>When the bloom cannot be drawn: switches it off, copies the image unchanged and gives true.</summary>
    public bool EarlyOutIfNotSupported(RenderTexture source, RenderTexture? destination)
    {
        if (Supported())
        {
            return false;
        }

        enabled = false;
        Graphics.Blit(source, destination);
        return true;
    }

    /// <summary>The two quarter-screen buffers, made when missing.</summary>
    public void CreateBuffers()
    {
        tempRtA ??= QuarterScreen();
        tempRtB ??= QuarterScreen();
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!active)
        {
            Graphics.Blit(source, destination);
            return;
        }

        CreateBuffers();
        if (EarlyOutIfNotSupported(source, destination))
        {
            return;
        }

        var material = bloomMaterial!;
        float threshold = Math.Min(threshhold, MaxThreshold);
        material.SetVector(ParameterProperty, new Vector4(0f, 0f, threshold, intensity / (1f - threshold)));
        float w = source.width, h = source.height;
        material.SetVector(OffsetsAProperty, new Vector4(1.5f / w, 1.5f / h, -1.5f / w, 1.5f / h));
        material.SetVector(OffsetsBProperty, new Vector4(-1.5f / w, -1.5f / h, 1.5f / w, -1.5f / h));
        Graphics.Blit(source, tempRtB, material, ThresholdPass);
        float fx = 4f * blurWidth / w, fy = 4f * blurWidth / h;
        Blur(material, fx, fy);
        if (extraBlurry)
        {
            Blur(material, fx, fy);
        }

        material.SetTexture(BloomProperty, tempRtB);
        Graphics.Blit(source, destination, material, CompositePass);
    }

    // Across into A, then down back into B.
    private void Blur(Material material, float fx, float fy)
    {
        material.SetVector(OffsetsAProperty, new Vector4(1.5f * fx, 0f, -1.5f * fx, 0f));
        material.SetVector(OffsetsBProperty, new Vector4(0.5f * fx, 0f, -0.5f * fx, 0f));
        Graphics.Blit(tempRtB!, tempRtA, material, BlurPass);
        material.SetVector(OffsetsAProperty, new Vector4(0f, 1.5f * fy, 0f, -1.5f * fy));
        material.SetVector(OffsetsBProperty, new Vector4(0f, 0.5f * fy, 0f, -0.5f * fy));
        Graphics.Blit(tempRtA!, tempRtB, material, BlurPass);
    }

    private RenderTexture QuarterScreen()
    {
        var texture = new RenderTexture(Math.Max(1, Engine.Screen.width / 4), Math.Max(1, Engine.Screen.height / 4), 0);
        texture.Create();
        return texture;
    }

    private void DestroyBuffers()
    {
        tempRtA?.Release();
        tempRtB?.Release();
        tempRtA = null;
        tempRtB = null;
    }
}
