/*
 * Plays the two event versions of a car practice, which DoCarBusiness chooses. BecomeFat runs
 * before the walk to the car and may swap the student; Squeeze or CarFire runs on arrival. Each of
 * those two sets its scene and hands Role.Canvas a local callback, which clears the scene and goes
 * on to CarPractice. The practice's own callback then restores the student and calls end, so end
 * comes last on both paths.
 */
using System.Globalization;
using Engine;
using Library;
using Marvek.Battle;
using Marvek.Model;

namespace Marvek.World;

// The car practices that the random events take over: the fat man squeezing into the car and the car fire.
public partial class RoleBehaviour
{
    public const int FatManEvent = 2;
    public const int CarFireEvent = 8;
    public const int HiddenPartsWhileDriving = 4;

    // The armed fat-man event takes this practice: a fat student steps into the student's place.
    private static (Role Owner, Action End) BecomeFat(Role owner, Action end, IStudentEvents events)
    {
        Log.Info("胖子");
        GameControl.instance?.GuideMaiDian(10101, "胖子引导1");
        var fat = events.ReplaceToFat(owner);
        // DoCarBusiness tests this flag, so clearing it keeps the next car practice from taking
        // the same event; isFating stays set until SqueezeEnd.
        events.canCreateFat = false;
        events.isFating = true;
        RaiseEventItem(FatManEvent);
        // With a new student the passed end is replaced by that student's own DoBusinessEnd.
        // Without one the pair comes back unchanged, and the caller still goes on to Squeeze with
        // it.
        return fat is null ? (owner, end) : (fat, fat.DoBusinessEnd);
    }

    private static void Squeeze(Role fat, MoveModel order, Car car, Engine.Transform target, float barSeconds, IStudentEvents events, Action end)
    {
        fat.PlayAnimation(RoleConfig.SqueezeAnima);
        SetWalking(fat, false);
        var fatPoint = target.Find("fatPoint") ?? target;
        fat.transform.position = fatPoint.position;
        fat.transform.rotation = fatPoint.rotation;
        car.PlayAnim(CarClips.Squeeze);
        void SqueezeEnd()
        {
            events.isFating = false;
            App.Instance?.Trigger(GameEvent.ON_SHOW_IMAGE_MISTAKE);
            fat.PlayAnimation(RoleConfig.IdleAnima);
            car.PlayAnim(CarClips.SqueezeB);
            Role.Canvas?.HideSqueeze(fat);
            ShowFirstParts(fat, false);
            CarPractice(fat, order, car, barSeconds, delayed: true, () =>
            {
                ShowFirstParts(fat, true);
                SetWalking(fat, true);
                end();
            });
        }

        // A missing canvas yields null, which also differs from true, so it is handled like a bar
        // that did not start.
        if (Role.Canvas?.StartSqueeze(fat, SqueezeEnd) != true)
        {
            // Without its game the squeeze could never end, and the field would stay taken for good.
            Log.Error($"Student \"{fat.name}\" has no squeeze bar; the fat man gets in at once.");
            SqueezeEnd();
        }
    }

    private static void CarFire(Role owner, MoveModel order, Car car, float barSeconds, IStudentEvents events, Action end)
    {
        events.isCarFiring = true;
        events.isCarFire = false;
        car.CreateFireMan();
        car.CreateFireSmoke();
        var before = owner.transform.position;
        var seat = car.transform.Find("studentPoint") ?? car.transform;
        owner.transform.position = seat.position;
        owner.PlayAnimation(RoleConfig.IdleAnima);
        SetWalking(owner, false);
        owner.transform.rotation = seat.rotation;
        Role.Canvas?.HideAll(owner);
        void FireEnd()
        {
            events.isCarFiring = false;
            Log.Info("灭火进度事件完成回调");
            // Back to where the walk to the car ended, so the student reappears there after the
            // practice and not on the seat.
            owner.transform.position = before;
            owner.PlayAnimation(RoleConfig.IdleAnima);
            owner.SetVisible(false);
            App.Instance?.Trigger(GameEvent.ON_SHOW_IMAGE_MISTAKE);
            car.DestroyFireMan();
            car.DestroyFireSmoke();
            Role.Canvas?.HideCarFire(owner);
            CarPractice(owner, order, car, barSeconds, delayed: false, () =>
            {
                owner.SetVisible(true);
                SetWalking(owner, true);
                end();
            });
        }

        // The result is kept and tested last, so FireCarRole and the event item are set before the
        // fallback runs FireEnd.
        bool started = Role.Canvas?.StartCarFire(owner, FireEnd) == true;
        events.FireCarRole = owner;
        RaiseEventItem(CarFireEvent);
        if (!started)
        {
            Log.Error($"Student \"{owner.name}\" has no car-fire bar; the fire is put out at once.");
            FireEnd();
        }
    }

    /// <summary>
    /// RoleMoveingBehaviour counts a disabled agent as arrived, so the agent must be on again
    /// before end can start another walk.
    /// </summary>
    private static void SetWalking(Role role, bool on)
    {
        if (role.moveingBehaviour?.navAgent is { } agent)
        {
            agent.enabled = on;
        }
    }

    private static void ShowFirstParts(Role role, bool visible)
    {
        var t = role.transform;
        // Only the leading children are switched: of six, indexes 0 to 3; of three, all three.
        for (int i = 0; i < Math.Min(HiddenPartsWhileDriving, t.childCount); i++)
        {
            t.GetChild(i).sceneObject.SetActive(visible);
        }
    }

    private static void RaiseEventItem(int eventId)
    {
        var row = DataVO.instance?.configDataManager?.GetBaseEventById(eventId);
        if (row is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "There is no random event {0} to show.", eventId));
            return;
        }

        App.Instance?.Trigger(GameEvent.CREATE_EVENT_ITEM, row);
    }
}
