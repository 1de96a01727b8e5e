/*
 * Looks up a student kind by id and replaces row and training record together, so a record taken
 * before a reset is no longer the current one.
 */
using Engine;
using lo;
using Marvek.Model;

namespace Marvek.World;

/// <summary>A student kind's design row and a fresh training record made with it.</summary>
public sealed class RoleProperty
{
    public BaseRole? BaseRole { get; private set; }

    public RoleModel RoleModel { get; private set; } = new();

    public DataVO? dataVo { get; } = DataVO.instance;

    public void ResetProperty(int roleId)
    {
        BaseRole = dataVo?.configDataManager?.GetRoleById(roleId);
        if (BaseRole is null)
        {
            // The old record goes too, so nothing of the previous kind remains.
            Log.Error("无法从角色配置表找到id =" + roleId + "的角色");
            RoleModel = new RoleModel();
            return;
        }

        RoleModel = new RoleModel { CurTrainTime = BaseRole.trainTime };
    }
}
