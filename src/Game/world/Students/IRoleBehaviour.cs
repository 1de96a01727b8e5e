/*
 * Hands each building step the student, its order and an end callback, while leaving the scene
 * takes none of these.
 */
using Engine.Animation;

namespace Marvek.World;

/// <summary>The work a student hands to its behaviours.</summary>
public interface IRoleBehaviour
{
    void DoEnterBuilding(Role owner, MoveModel order, Action? end);

    void DoLineUpWaiting(Role owner, MoveModel order, Action? end);

    /// <summary>
    /// Here end must not be null, unlike when entering or queueing, but the animator may be.
    /// </summary>
    void DoBuildingBusiness(Animator? animator, Role owner, MoveModel order, Action end);

    void DoExitBuilding(Role owner, MoveModel order, Action end);

    void DoExitScene();

    void FixedUpdate();

    void Start();

    void OnDispose();
}
