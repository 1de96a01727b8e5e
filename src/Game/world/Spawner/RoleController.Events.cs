using System.Numerics;
using Engine;

namespace Marvek.World;

// The student side of the random events: the fat man who takes a student's place at a car and the car fire.
public sealed partial class RoleController : IStudentEvents
{
    /// <summary>The fat-man event is armed: the next car practice becomes a fat man.</summary>
    public bool canCreateFat { get; set; }

    public bool isFating { get; set; }

    /// <summary>The car-fire event is armed: the next car practice catches fire.</summary>
    public bool isCarFire { get; set; }

    public bool isCarFiring { get; set; }

    public bool isExpertRecruiting { get; set; }

    public Role? LastFatRole { get; private set; }

    public Role? FireCarRole { get; set; }

    public Role? GetFatRole() => LastFatRole;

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
