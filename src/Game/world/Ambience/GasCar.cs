using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Marvek.World;

/// <summary>
/// One bay of the gas station: shows a car model drawn at random from the car pool and plays the bay's
/// fuelling clip on it, until the station's next pass swaps the car for another.
/// </summary>
public sealed class GasCar : Behaviour
{
    public const string ModelPrefix = "car";
    public const int FirstModel = 10;
    public const int LastModel = 29;
    public const string NameMark = ";;;;";
    public const float ResetDelay = 25f;

    // The template the current model came from: the pool knows a model by it, not by the marked name it shows.
    private string? modelTemplate;

    /// <summary>The animator of the current model's "body"; none without a model.</summary>
    public Animator? animator { get; private set; }

    /// <summary>The mount the model stands on; none uses the bay itself.</summary>
    public Transform? parent { get; set; }

    /// <summary>The bay's fuelling clip; empty plays none, though the car is still reset after its time.</summary>
    public string aniName { get; set; } = string.Empty;

    /// <summary>The car pool; the scene's car template list when none is set by the time the bay is enabled.</summary>
    public ICarModelPool? carPoolMnager { get; set; }

    public Transform? carModel { get; private set; }

    /// <summary>Where the current model stood before it was mounted: the pool's group.</summary>
    public Transform? oriParent { get; private set; }

    public override void OnEnable() => carPoolMnager ??= SharedCarPool.ForScene();

    /// <summary>Gives the current car back and shows a random one fuelling.</summary>
    public void ShowCarModel()
    {
        ReturnModel();
        string name = ModelPrefix + Engine.Random.Range(FirstModel, LastModel + 1).ToString(CultureInfo.InvariantCulture);
        carPoolMnager ??= SharedCarPool.ForScene();
        var model = carPoolMnager.CreateCar(name, Vector3.Zero, Quaternion.Identity);
        if (model is null)
        {
            ReportError("创建角色" + name + "出错！！role为空");
            return;
        }

        var body = model.Find(CodeCarPool.BodyName);
        if (body?.GetComponent<CarEvent>() is null)
        {
            ReportError("没有找到CarEvent:" + name);
        }

        animator = body?.GetComponent<Animator>();
        if (animator is null)
        {
            ReportError("没有找到动画控制器:" + name);
        }

        Mount(model, name);
        PalyGasAnimation();
    }

    /// <summary>Plays the fuelling clip from its start and resets the car after <see cref="ResetDelay"/> seconds.</summary>
    public void PalyGasAnimation()
    {
        if (aniName.Length > 0)
        {
            animator?.Play(aniName, 0, 0f);
        }

        Invoke(nameof(Reset), ResetDelay);
    }

    public void Reset() => animator?.Play(CarClips.Reset, 0, 0f);

    private void ReturnModel()
    {
        if (carModel is null || !EngineObject.IsAlive(carModel))
        {
            carModel = null;
            animator = null;
            return;
        }

        carModel.SetParent(oriParent, worldPositionStays: false);
        animator?.Play(CarClips.Reset, 0, 0f);
        carModel.name = modelTemplate ?? carModel.name;
        carPoolMnager?.DespawmCar(carModel);
        carModel = null;
        animator = null;
    }

    private void Mount(Transform model, string template)
    {
        modelTemplate = template;
        model.name = template + NameMark;
        oriParent = model.parent;
        model.SetParent(parent ?? transform, worldPositionStays: false);
        model.localPosition = Vector3.Zero;
        model.localRotation = Quaternion.Identity;
        carModel = model;
    }

    private static void ReportError(string message)
    {
        DebugController.DebugError(message);
        Log.Error(message);
    }
}
