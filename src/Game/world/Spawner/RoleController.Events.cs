using System.Numerics;
using Engine;

namespace Marvek.World;

// The student side of the random events: the fat man who takes a student's place at a car and the car fire.
public sealed partial class RoleController : IStudentEvents
{
    public const string ExpertMarkName = "jiaoliantx";

    /// <summary>The fat-man event is armed: the next car practice becomes a fat man.</summary>
    public bool canCreateFat { get; set; }

    public bool isFating { get; set; }

    /// <summary>The car-fire event is armed: the next car practice catches fire.</summary>
    public bool isCarFire { get; set; }

    public bool isCarFiring { get; set; }

    public bool isExpertRecruiting { get; set; }

    public Role? LastFatRole { get; private set; }

    public Role? FireCarRole { get; set; }

    /// <summary>The coach figure of the running coach-recruit event; none while no figure is out.</summary>
    public Transform? RandomEventExpert { get; private set; }

    public Role? GetFatRole() => LastFatRole;

    /// <summary>
    /// Sends out the coach figure of a coach-recruit event: spawned at the start node under the parent, its
    /// "jiaoliantx" marks shown, its patrol switched off and its event walker sent to the target node.
    /// It is kept apart from the students and the ground coaches.
    /// </summary>
    public Transform? CreateRandomEventExpert(int id, Transform startNode, string templateName, Transform targetNode, Transform? parent, Action? endAction)
    {
        var template = TemplateByName(templateName);
        var spawned = template is null ? null : rolePoolMgr?.CreateRole(template, startNode.position, Quaternion.Identity);
        if (spawned is null)
        {
            Log.Error($"RoleController: the coach-recruit figure \"{templateName}\" could not be spawned.");
            return null;
        }

        spawned.SetParent(parent);
        spawned.position = startNode.position;
        foreach (var mark in spawned.GetComponentsInChildren<Transform>(includeInactive: true).Where(t => t.name == ExpertMarkName))
        {
            mark.sceneObject.SetActive(true);
        }

        SetPatrol(spawned, false);
        if (spawned.GetComponent<IRandomEventWalker>() is { } walker)
        {
            walker.enabled = true;
            walker.StartMove(targetNode, endAction);
            walker.RoleID = id;
        }

        RandomEventExpert = spawned;
        return spawned;
    }

    /// <summary>Takes the coach-recruit figure back: its patrol on again, its event walker off, and the event over.</summary>
    public void DespawnRandomEventExpert()
    {
        if (RandomEventExpert is { } figure && EngineObject.IsAlive(figure))
        {
            SetPatrol(figure, true);
            if (figure.GetComponent<IRandomEventWalker>() is { } walker)
            {
                walker.enabled = false;
            }

            rolePoolMgr?.DespawmRole(figure);
        }

        RandomEventExpert = null;
        isExpertRecruiting = false;
    }

    private static void SetPatrol(Transform figure, bool on)
    {
        if (figure.GetComponent<ISpecialRole>() is Behaviour patrol)
        {
            patrol.enabled = on;
        }
    }

    /// <summary>
    /// Puts a fat student in the student's place: same kind and order, a fresh training record and flags,
    /// still counted as inside when the student was. None (logged) when the fat template cannot be spawned.
    /// </summary>
    public Role? ReplaceToFat(Role role)
    {
        var template = TemplateByName(RoleConfig.RoleFat);
        var spawned = template is null ? null : rolePoolMgr?.CreateRole(template, role.transform.position, role.transform.rotation);
        if (spawned?.GetComponent<Role>() is not { } fat)
        {
            Log.Error("RoleController: the fat student could not be spawned; the student practises as it is.");
            if (spawned is not null)
            {
                rolePoolMgr!.DespawmRole(spawned);
            }

            return null;
        }

        spawned.SetParent(role.transform.parent);
        spawned.position = role.transform.position;
        role.CopyToRole(fat);
        fat.ResetRole();
        fat.KeepCountOf(role);
        LastFatRole = fat;
        CurRolesFromPool.Add(fat);
        DespawmRole(role);
        return fat;
    }
}

/// <summary>The walker of the coach-recruit figure, switched on while the event drives the figure.</summary>
public interface IRandomEventWalker
{
    bool enabled { get; set; }

    int RoleID { get; set; }

    /// <summary>Walks to the target, greets and then runs the end step.</summary>
    void StartMove(Transform target, Action? end);
}

/// <summary>The armed and running random events a student's car practice reads and takes.</summary>
public interface IStudentEvents
{
    bool canCreateFat { get; set; }

    bool isFating { get; set; }

    bool isCarFire { get; set; }

    bool isCarFiring { get; set; }

    Role? FireCarRole { get; set; }

    Role? ReplaceToFat(Role role);
}
