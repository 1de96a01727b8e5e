using System.Numerics;
using Marvek.Model;

namespace Marvek.World;

/// <summary>What a student needs of the school around it: the enrolment count, the exits, the spawner and the dispatch.</summary>
public interface IRoleWorld
{
    /// <summary>The students counted as enrolled.</summary>
    int roleInsideCount { get; set; }

    /// <summary>The points where students leave the school.</summary>
    IReadOnlyList<Vector3> RoleExitPoints { get; }

    /// <summary>A random spawn point, where refused newcomers walk back to; none when the scene has none.</summary>
    Vector3? RoleCreatePoint();

    /// <summary>Returns the student to the pool.</summary>
    void DespawmRole(Role role);

    /// <summary>The next order for a student with practice left; none means leave.</summary>
    MoveModel? GetAvailableBuilding(RoleModel roleModel);

    /// <summary>An order to a random waiting point; none when there is no waiting point.</summary>
    MoveModel? GetFreePoint();

    /// <summary>Counts students trained for the day's tasks.</summary>
    void AddStudentNum(int count);

    /// <summary>The walk-speed factor of the move buff while it runs, else 1.</summary>
    float MoveSpeedFactor { get; }

    /// <summary>The random events a car practice may take; none where no spawner runs them.</summary>
    IStudentEvents? Events => null;

    /// <summary>The pool of the canvases over the students; none where the school has none.</summary>
    RoleCanvasPoolMgr? roleCanvasPoolMgr => null;

    /// <summary>The pool of the students' particle effects; none where the school has none.</summary>
    RoleParticlePoolMgr? roleParticlePoolMgr => null;
}

/// <summary>The student's head-up canvas: bubbles, bars, pop-ups and face effects.</summary>
public interface IRoleCanvas
{
    void ShowFinishBubble(Role role, int bubbleSetting);

    void StartWaitingTalk(Role role);

    void StopWaitingTalk(Role role);

    void RunProgressBar(Role role, float seconds);

    /// <summary>Runs the practice bar on the car the student sits in.</summary>
    void RunCarProgressBar(Role role, Car car, float seconds) => RunProgressBar(role, seconds);

    void PlayEffect(Role role, string effect);

    void ShowMoneyFX(Role role, double money, bool doubled, int multiple);

    void ShowGoodPoints(Role role, int goodPoints);

    void ShowDiamonds(Role role, int diamonds);

    /// <summary>Shows the squeeze bar and starts its game; false when the canvas has no squeeze game.</summary>
    bool StartSqueeze(Role fat, Action end) => false;

    void HideSqueeze(Role role)
    {
    }

    /// <summary>Shows the car-fire bar and starts its game; false when the canvas has no car-fire game.</summary>
    bool StartCarFire(Role role, Action end) => false;

    void HideCarFire(Role role)
    {
    }

    /// <summary>Hides every part of the canvas.</summary>
    void HideAll(Role role)
    {
    }
}
