using System.Collections;
using System.Numerics;
using Engine;
using Marvek.Battle;
using Marvek.Model;

namespace Marvek.World;

// The tutorial's scripted students and the coach figures of the grounds.
public sealed partial class RoleController
{
    public const int NextGuideRoleCount = 4;

    public List<ISpecialRole> SpecialRolesFromPool { get; } = new();

    /// <summary>Reports a tutorial step; the tutorial controller wires it.</summary>
    public Action<int, string> GuideReport { get; set; } = (_, _) => { };

    /// <summary>The tutorial's current step, sent with "Finish_Guide_Step".</summary>
    public Func<GuidingStepType> GuideStep { get; set; } =
        () => DataVO.instance?.guidingManager?.GetGuidingModel().curGuideStep ?? GuidingStepType.EnterHallStart;

    /// <summary>Raises a string event with a sender on the application bus.</summary>
    public Action<string, object> RaiseEventWith { get; set; } = (name, sender) => Library.App.Instance?.Trigger(name, sender);

    /// <summary>The tutorial's first student, who stands at the tutorial point until told to walk.</summary>
    public void CreateFirstGuideRole()
    {
        RaiseDoorChanged();
        var role = CreateGuideKind(World.GuideRoleStarObj, isGuide: true);
        GuideRole ??= role;
    }

    public void FirstRoleStartMove()
    {
        if (GuideRole is not null && GuideRole.IsActive)
        {
            StartRoleMoveBehaviour(GuideRole);
        }
    }

    /// <summary>Two walking students, one at each tutorial point, announced once.</summary>
    public void CreateTwoGuideRole()
    {
        var first = DrawKind();
        var second = DrawKind();
        RaiseDoorChanged();
        CreateAt(World.GuideRoleStarObj, first);
        CreateAt(World.GuideRoleStarObj2, second);
    }

    public void CreateNextGuideRoles() => StartCoroutine(CreateNextGuideRolesRoutine());

    /// <summary>Four walking students a second apart; the first completes the tutorial's enrolment step.</summary>
    public IEnumerator CreateNextGuideRolesRoutine()
    {
        yield return new WaitForSeconds(1f);
        for (int i = 0; i < NextGuideRoleCount; i++)
        {
            RaiseDoorChanged();
            CreateGuideKind(World.GuideRoleStarObj, isGuide: false);
            yield return new WaitForSeconds(1f);
            if (i == 0)
            {
                GuideReport(305, "新手教学步骤3-5");
                RaiseEventWith(GameEvent.FINISH_GUIDE_STEP, GuideStep());
                GuideReport(306, "新手教学步骤3-6");
            }
        }

        CreateGameStartRoles();
    }

    /// <summary>The first student waiting in the line (from 1) of the ground walks to a field; one walking in checks on arrival.</summary>
    public void LetFirstWaitingRoleGoToFiled(int buildingId, int queueIndex)
    {
        var lines = (BuildingById(buildingId) as Building)?.Attribute?.QueueAttributeList;
        var line = lines?.Find(q => q.QueueIndex == queueIndex);
        if (line is not null && LineUp.FirstWaiting(line) is Role first)
        {
            first.GoToFiledDoMission();
        }
    }

    /// <summary>Spawns a coach figure on its way points and registers it; none when it cannot be spawned.</summary>
    public ISpecialRole? CreateSpecialRole(int id, Vector3 createPos, string rolePrefabName, WayPoint[] tempWaypoints, Transform? parent)
    {
        var template = TemplateByName(rolePrefabName);
        var spawned = template is null ? null : rolePoolMgr?.CreateRole(template, createPos, Quaternion.Identity);
        if (spawned is null)
        {
            Log.Error($"RoleController: the figure of coach {id} (\"{rolePrefabName}\") could not be spawned.");
            return null;
        }

        spawned.SetParent(parent);
        spawned.position = createPos;
        if (spawned.GetComponent<ISpecialRoleFigure>() is not { } figure)
        {
            Log.Error($"RoleController: the template \"{rolePrefabName}\" is no coach figure; it is returned.");
            rolePoolMgr!.DespawmRole(spawned);
            return null;
        }

        figure.Init(tempWaypoints, id);
        SpecialRolesFromPool.Add(figure);
        return figure;
    }

    public void DespawmSpecialRole(ISpecialRole role)
    {
        SpecialRolesFromPool.Remove(role);
        if (role is not Behaviour behaviour || !EngineObject.IsAlive(behaviour))
        {
            return;
        }

        behaviour.StopAllCoroutines();
        if (rolePoolMgr is null)
        {
            behaviour.sceneObject.SetActive(false);
            return;
        }

        rolePoolMgr.DespawmRole(behaviour.transform);
    }

    private Role? CreateGuideKind(Transform? point, bool isGuide) =>
        DrawKind() is { } kind ? CreateRole(PointOrSpawn(point), kind.prefabName, null, World.BuildingNode, null, 0, isGuide) : null;

    private void CreateAt(Transform? point, lo.BaseRole? kind)
    {
        if (kind is not null)
        {
            CreateRole(PointOrSpawn(point), kind.prefabName, null, World.BuildingNode, null, 0, false);
        }
    }
}

/// <summary>A coach figure as the spawner sets it up: its way points and its coach id.</summary>
public interface ISpecialRoleFigure : ISpecialRole
{
    void Init(WayPoint[] wayPoints, int id);
}
