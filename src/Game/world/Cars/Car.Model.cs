/*
 * Swaps the car's visible model when its item changes level. The template name is resolved first,
 * then the old model goes back to the pool with its animation state noted, and a new one is taken,
 * bound to this car and mounted. The noted state is replayed a pass later, so a practice under way
 * carries on. The model, its animator, its clip list and the progress bar are shared with the
 * car's other parts.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Marvek.Model;

namespace Marvek.World;

public sealed partial class Car
{
    public const string DefaultTemplate = "car1";

    /// <summary>
    /// The template of a car item at the player's level (level 1 when not owned), or none when the item's
    /// list has no name for that level.
    /// </summary>
    public static string? TemplateName(int upgradeId, string? fieldPrefab, int? ownedLv)
    {
        if (upgradeId == 0)
        {
            return DefaultTemplate;
        }

        // With "a|b|c", level 2 gives "b" and level 4 gives none. An empty list splits into one
        // empty name, which the length check turns into none, as it does a gap such as the middle
        // of "a||c".
        string[] names = (fieldPrefab ?? string.Empty).Split('|');
        int level = ownedLv ?? 1;
        return level >= 1 && level <= names.Length && names[level - 1].Length > 0 ? names[level - 1] : null;
    }

    /// <summary>Swaps the model for the one of the car item's current level; a running practice carries on.</summary>
    public void ShowCarModelLevelUp()
    {
        // Resolved before anything is released, so an item without a name for its level leaves the
        // present model in place.
        if (ResolveTemplateName() is not { } name)
        {
            return;
        }

        carPoolMnager ??= SharedCarPool.ForScene();
        var (hash, normalizedTime) = ReleaseModel();
        var model = carPoolMnager.CreateCar(name, Vector3.Zero, Quaternion.Identity);
        if (model is null)
        {
            ReportError("创建角色" + name + "出错！！role为空");
            return;
        }

        // Binding comes before mounting, so a model lacking its relay or animator goes back to the
        // pool without having been moved under the car.
        if (!BindBody(model, name))
        {
            carPoolMnager.DespawmCar(model);
            return;
        }

        Mount(model);
        // From here on the order matters: the resume and the progress bar need the animator set by
        // the binding, and the tints are searched for under the car, where the new model now
        // hangs.
        ResumeOnNextPass(animator!, hash, normalizedTime);
        AttachProgressBar();
        CollectTints();
    }

    private string? ResolveTemplateName()
    {
        if (_upgradeId == 0)
        {
            return DefaultTemplate;
        }

        var data = DataVO.instance;
        string? fieldPrefab = data?.configDataManager?.GetBuildingUpgradeItemById(_upgradeId)?.fieldPrefab;
        int? level = data?.userModelManager?.GetBuildingUpgradeItemMsg(_upgradeId)?.Lv;
        string? name = TemplateName(_upgradeId, fieldPrefab, level);
        if (name is null)
        {
            ReportError(string.Format(CultureInfo.InvariantCulture, "Car item {0} has no model for level {1} (fieldPrefab \"{2}\"); the car keeps its model.", _upgradeId, level ?? 1, fieldPrefab));
        }

        return name;
    }

    // Gives back the old model and the state its practice was in.
    private (int Hash, float NormalizedTime) ReleaseModel()
    {
        // With no live model there is no state to carry over; the zero hash tells the resume step
        // to do nothing.
        if (carModel is null || !EngineObject.IsAlive(carModel))
        {
            carModel = null;
            return (0, 0f);
        }

        // Read before the reset clip is played below, which would replace the state to be resumed.
        var state = animator?.GetCurrentAnimatorStateInfo(0) ?? default;
        carModel.SetParent(oriParent, worldPositionStays: false);
        // The progress bar hangs under the old model's animator, so it is moved out first;
        // otherwise it would go into the pool with the model.
        if (progressObj is not null && EngineObject.IsAlive(progressObj))
        {
            progressObj.transform.SetParent(Host?.BuildingNode, worldPositionStays: true);
        }

        animator?.Play(CarClips.Reset, 0, 0f);
        // Cuts the pooled model's link to this car, so its relay no longer points here once
        // another car takes it.
        if (carModel.Find(CodeCarPool.BodyName)?.GetComponent<CarEvent>() is { } oldRelay)
        {
            oldRelay.car = null;
        }

        carPoolMnager?.DespawmCar(carModel);
        carModel = null;
        animator = null;
        return (state.fullPathHash, state.normalizedTime);
    }

    private bool BindBody(Transform model, string name)
    {
        var body = model.Find(CodeCarPool.BodyName);
        if (body?.GetComponent<CarEvent>() is not { } relay)
        {
            ReportError("没有找到CarEvent:" + name);
            return false;
        }

        if (body.GetComponent<Animator>() is not { } bodyAnimator)
        {
            ReportError("没有找到动画控制器:" + name);
            return false;
        }

        // The relay is set only after both checks have passed, so a rejected model never refers to
        // this car.
        relay.car = this;
        animator = bodyAnimator;
        // A new model brings its own clips; the practice times are read from them.
        clips.Clear();
        clips.AddRange(animator.runtimeAnimatorController?.animationClips ?? []);
        animator.Play(CarClips.Reset, 0, 0f);
        return true;
    }

    private void Mount(Transform model)
    {
        // The parent the pool gave the model is noted before it is moved, because the release puts
        // it back there.
        oriParent = model.parent;
        model.SetParent(parent ?? transform, worldPositionStays: false);
        model.localPosition = Vector3.Zero;
        model.localRotation = Quaternion.Identity;
        carModel = model;
    }

    // The new model joins the old one's clip where it was; a practice keeps its stretched speed.
    private void ResumeOnNextPass(Animator target, int hash, float normalizedTime)
    {
        if (hash == 0)
        {
            return;
        }

        ScheduleHelper.ScheduleOnce(() =>
        {
            // The car may have swapped models again, or lost this one, before the scheduled call
            // runs; the old state must then not be played on another animator.
            if (EngineObject.IsAlive(target) && target == animator)
            {
                target.Play(hash, 0, normalizedTime);
                // A stored end callback marks a practice under way, and its speed is applied again
                // because the new animator does not have it.
                target.speed = doAnimaEnd is null ? 1f : speed;
            }
        }, 0f);
    }

    private void AttachProgressBar()
    {
        if (progressObj is null || !EngineObject.IsAlive(progressObj) || animator is null)
        {
            return;
        }

        progressObj.transform.SetParent(animator.transform, worldPositionStays: false);
        progressObj.transform.localPosition = Vector3.Zero;
    }

    private static void ReportError(string message)
    {
        DebugController.DebugError(message);
        Log.Error(message);
    }
}
