using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Marvek.World;

// The look-at moves: each flies the rig to the view position of a target while the state is LookAtTarget.
public sealed partial class MotionCamera
{
    // World units per second of the distance-timed moves, before the jump speed.
    private const float JumpUnitsPerSecond = 20f;
    private const float ZoomEaseSeconds = 0.2f;
    private const float GuideRoleSeconds = 1f;
    private const float FollowStepSeconds = 0.25f;

    /// <summary>Where the camera stands to look at a point.</summary>
    public static Vector3 ViewPosition(Vector3 target) => target + ViewOffset;

    /// <summary>A move timed by its distance, eased out.</summary>
    public void LookAtTarget(Transform tarTrans, Action? cb)
    {
        Log.Info(nameof(LookAtTarget));
        var p = ViewPosition(tarTrans.position);
        MoveTo(p, DistanceTime(p), Ease.OutSine, cb, callbackFirst: false);
    }

    public void LookAtTargetWithFixedTime(Transform tarTrans, float fixedTime, Action? cb)
    {
        Log.Info(nameof(LookAtTargetWithFixedTime));
        MoveTo(ViewPosition(tarTrans.position), fixedTime, Ease.OutSine, cb, callbackFirst: false);
    }

    public void LookAtGuideRole(Transform tarTrans, Action? cb)
    {
        Log.Info(nameof(LookAtGuideRole));
        MoveTo(ViewPosition(tarTrans.position), GuideRoleSeconds, Ease.OutSine, cb, callbackFirst: false);
    }

    /// <summary>
    /// To a building point's view position raised by the building height offset, with the lens off. Without
    /// the tween the camera is there at once and the callback is not called.
    /// </summary>
    public void LookAtBulidingPoint(Transform tarTrans, bool isTween, Action? cb)
    {
        Log.Info(nameof(LookAtBulidingPoint));
        var p = ViewPosition(tarTrans.position) + new Vector3(0f, buildingViewGoOffsetY, 0f);
        LensOffForMove();
        if (isTween)
        {
            KillMoves();
            MoveTo(p, lookAtBulidingPointTime, Ease.Linear, cb, callbackFirst: false);
            return;
        }

        transform.position = p;
        CurState = CameraState.Normal;
    }

    /// <summary>A timed move to a building point: the offset is taken off, unless <paramref name="isAddOffset"/>, which ends on the plain view position.</summary>
    public void LookAtBulidingPointFixedTime(Transform tarTrans, float fixedTime, Action? cb, bool isAddOffset)
    {
        Log.Info(nameof(LookAtBulidingPointFixedTime));
        var p = ViewPosition(tarTrans.position);
        if (!isAddOffset)
        {
            p -= new Vector3(0f, buildingViewGoOffsetY, 0f);
        }

        LensOffForMove();
        MoveTo(p, fixedTime, Ease.Linear, cb, callbackFirst: true);
    }

    /// <summary>Looks at a ground (<paramref name="upgradeId"/> -1) or at one of its upgrade items, at the point's zoom.</summary>
    public void LookAtBuilding(int buildingID, int upgradeId, bool isTween, Action? cb)
    {
        lastLookAtBuildingID = buildingID;
        Log.Info("镜头移动 : 建筑 :" + Text(buildingID) + "  upgradeId : " + Text(upgradeId));
        var index = BuildingFieldMgr.instance;
        if (upgradeId >= 0 && index is not null && index.fieldPointDic.TryGetValue(BuildingFieldMgr.Key(buildingID, upgradeId), out var item) && EngineObject.IsAlive(item))
        {
            SetCameraZoom(item.zoom, false);
            LookAtBulidingPoint(item.transform, isTween, cb);
            return;
        }

        if (upgradeId < 0 && index is not null && BuildingPoint(index, buildingID) is { } point)
        {
            SetCameraZoom(point.zoom, false);
            LookAtBulidingPoint(point.transform, isTween, cb);
            return;
        }

        Log.Info("未找到该点 buildingID：" + Text(buildingID) + "    upgradeId" + Text(upgradeId));
    }

    /// <summary>
    /// Sets the zoom at once; the zoom the lens eases towards follows when a 0.2 s ease ends. With
    /// <paramref name="isClose"/> the camera also flies back to the ground looked at last.
    /// </summary>
    public void SetCameraZoom(float zoom, bool isClose)
    {
        LensSize = zoom;
        if (mainCamera is not null)
        {
            mainCamera.orthographicSize = zoom;
        }

        float eased = CurZoom;
        TweenManager.For(Engine).To(() => eased, v => eased = v, zoom, ZoomEaseSeconds).SetEase(Ease.OutSine).OnComplete(() => CurZoom = zoom);
        if (isClose && lastLookAtBuildingID > 0 && BuildingFieldMgr.instance is { } index && BuildingPoint(index, lastLookAtBuildingID) is { } point)
        {
            Log.Info(nameof(SetCameraZoom));
            KillMoves();
            var p = ViewPosition(point.transform.position);
            LensOffForMove();
            MoveTo(p, DistanceTime(p), Ease.OutSine, null, callbackFirst: false);
        }
    }

    /// <summary>Follows the tutorial's guide student for the duration, then calls <paramref name="endAction"/>.</summary>
    public void FollowGuideRole(float duraion, Action? endAction) => StartCoroutine(FollowGuideRoleRoutine(duraion, endAction));

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static BuildingLookAtPoint? BuildingPoint(BuildingFieldMgr index, int buildingID) =>
        index.buildingPointDic.TryGetValue(buildingID, out var obj) && EngineObject.IsAlive(obj) ? obj.GetComponent<BuildingLookAtPoint>() : null;

    private IEnumerator FollowGuideRoleRoutine(float duraion, Action? endAction)
    {
        var student = GameControl.instance?.RoleController?.GuideRole;
        if (student is null)
        {
            yield break;
        }

        for (float left = duraion; left >= 0f; left -= FollowStepSeconds)
        {
            if (student.IsActive)
            {
                LookAtGuideRole(student.transform, null);
            }

            yield return new WaitForSeconds(FollowStepSeconds);
        }

        endAction?.Invoke();
    }

    private float DistanceTime(Vector3 p) => Vector3.Distance(transform.position, p) / JumpUnitsPerSecond / JumpSpeed;

    private void LensOffForMove()
    {
        SetLens(false);
        isMovingToTarget = true;
    }

    private void KillMoves() => TweenManager.For(Engine).Kill(transform);

    private void MoveTo(Vector3 p, float duration, Ease ease, Action? cb, bool callbackFirst)
    {
        CurState = CameraState.LookAtTarget;
        transform.TweenPosition(p, duration).SetEase(ease).OnComplete(() =>
        {
            if (callbackFirst)
            {
                cb?.Invoke();
                CurState = CameraState.Normal;
                return;
            }

            CurState = CameraState.Normal;
            cb?.Invoke();
        });
    }
}
