using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Marvek.World;

/// <summary>
/// Shows a 3D model in a panel: a camera of its own, far from the school, draws the model into a render
/// texture that a raw image of the panel shows. One preview object serves the whole run, made on first use.
/// </summary>
public sealed class RenderModelController : Behaviour
{
    public const string TemplatePath = "prefabs/RenderModel/RenderModel";
    public const int TextureSize = 512;
    public const int TextureDepth = 16;
    public const float SpinDegrees = 180f;
    public const float SpinSeconds = 3f;

    /// <summary>Where the preview stands: far enough from the school that neither camera sees the other's world.</summary>
    public static readonly Vector3 Place = new(999f, 999f, 999f);

    private static RenderModelController? _instance;

    public Camera? renderCam { get; set; }

    /// <summary>What the shown model hangs from; the spin turns it.</summary>
    public Transform? modelPoint { get; set; }

    public Transform? prefabRef { get; set; }

    public RenderTexture? rendertexture { get; set; }

    public Tween? tween { get; set; }

    public RawImage? target { get; set; }

    /// <summary>The preview object, made from its template at <see cref="Place"/> on first use; null (logged) when it cannot be made.</summary>
    public static RenderModelController? Instance
    {
        get
        {
            if (_instance is null || !IsAlive(_instance))
            {
                _instance = Create();
            }

            return _instance;
        }
    }

    /// <summary>
    /// Shows the preview camera's picture in <paramref name="rawImage"/> and, given a path, hangs that model
    /// template in front of the camera. A model already shown is taken down first.
    /// </summary>
    public static void StartRender(RawImage? rawImage, string? path)
    {
        if (rawImage is null)
        {
            Log.Error($"The model preview of \"{path}\" has no image to show it in.");
            return;
        }

        if (Instance is not { } preview)
        {
            return;
        }

        preview.Show(rawImage);
        if (!string.IsNullOrEmpty(path))
        {
            preview.Hang(path);
        }
    }

    /// <summary>Ends the preview: the image goes blank, the model goes, the camera stops and its texture is released for reuse.</summary>
    public static void ReleseRender()
    {
        if (_instance is not null && IsAlive(_instance))
        {
            _instance.Release();
        }
    }

    /// <summary>Turns the model about its upright axis, <see cref="SpinDegrees"/> every <see cref="SpinSeconds"/>, until the preview is released.</summary>
    public void StartSpin()
    {
        if (modelPoint is null)
        {
            return;
        }

        tween?.Kill();
        tween = modelPoint.TweenLocalRotate(modelPoint.localEulerAngles + new Vector3(0f, SpinDegrees, 0f), SpinSeconds, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }

        Release();
        rendertexture?.Release();
        rendertexture = null;
    }

    private static RenderModelController? Create()
    {
        var engine = GameEngine.RequireCurrent();
        if (engine.Resources.Load<Template>(TemplatePath) is not { } template)
        {
            return null;
        }

        var preview = engine.Templates.Instantiate(template, Place, Quaternion.Identity).GetComponent<RenderModelController>();
        if (preview is null)
        {
            Log.Error($"The template \"{TemplatePath}\" has no {nameof(RenderModelController)} on its root; model previews stay blank.");
        }

        return preview;
    }

    private void Show(RawImage rawImage)
    {
        target = rawImage;
        rendertexture ??= new RenderTexture(TextureSize, TextureSize, TextureDepth);
        rendertexture.Create();
        rawImage.texture = rendertexture;
        if (renderCam is not null)
        {
            renderCam.targetTexture = rendertexture;
            renderCam.enabled = true;
        }
    }

    private void Hang(string path)
    {
        if (Engine.Templates.Find(path) is not { } template)
        {
            Log.Error("未加载模型，请检查路径\"" + path + "\"是否有误");
            return;
        }

        // Two models on one spot would show as one muddle.
        DropModel();
        var model = Engine.Templates.Instantiate(template, modelPoint).transform;
        model.localPosition = Vector3.Zero;
        model.localRotation = Quaternion.Identity;
        prefabRef = model;
    }

    private void Release()
    {
        if (target is not null)
        {
            target.texture = null;
            target = null;
        }

        DropModel();
        if (renderCam is not null)
        {
            renderCam.enabled = false;
            renderCam.targetTexture = null;
        }

        tween?.Kill();
        tween = null;
        rendertexture?.Release();
        if (modelPoint is not null)
        {
            modelPoint.localRotation = Quaternion.Identity;
        }
    }

    private void DropModel()
    {
        if (prefabRef is not null)
        {
            Destroy(prefabRef.sceneObject);
            prefabRef = null;
        }
    }
}
