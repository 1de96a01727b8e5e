using System.Numerics;
using Engine;
using Engine.Animation;

namespace Marvek.World;

/// <summary>
/// The restroom: visitors from the role pool write at its tables until a stall frees, then use a stall of their
/// kind, wash and leave, each one leaving a table replaced by a new visitor of the same kind. It owns whether
/// each table, stall and wash place is free; slots are always taken lowest first.
/// </summary>
public sealed class ToiletManager : Behaviour
{
    public const int Man = 1;
    public const int Woman = 2;
    public const int FirstFillPerKind = 3;
    public const string DoorShut = "wc_door_shut";
    public const string DoorOpen = "wc_door_open";

    public static readonly string[] menNameList = ["role_man2_toilet", "role_man3_toilet", "role_man4_toilet", "role_man5_toilet", "role_npc_toilet"];
    public static readonly string[] womenNameList = ["role_women1_toilet", "role_women2_toilet", "role_women3_toilet", "role_women4_toilet", "role_women5_toilet"];

    // Stalls freed while nobody sat at a table: the next visitor to sit down is sent in for each.
    private int owedSends;

    public Transform?[] tableList { get; set; } = [];

    public Transform?[] wcManPosList { get; set; } = [];

    public Transform?[] wcWomanPosList { get; set; } = [];

    public Transform?[] washManPosList { get; set; } = [];

    public Transform?[] washWoManPosList { get; set; } = [];

    public Animator?[] wcManAniList { get; set; } = [];

    public Animator?[] wcWoManAniList { get; set; } = [];

    public Transform? createPos { get; set; }

    public Transform? pcPos { get; set; }

    public Transform? toiletPos { get; set; }

    public int maxWcTime { get; set; } = 20;

    public int minWcTime { get; set; } = 5;

    public int washTime { get; set; } = 5;

    /// <summary>The role pool; the role template list's when none is set by the time the restroom starts.</summary>
    public RolePoolManager? rolePoolManager { get; set; }

    /// <summary>Finds a visitor template by name; the role template list's.</summary>
    public Func<string, Template?> TemplateByName { get; set; } = name => PreLoadRoleConfig.Instance?.LoadRoleByName(name);

    public List<ToiletRole> roleList { get; private set; } = new();

    public List<bool> tableStateList { get; } = new();

    public List<bool> manWcStateList { get; } = new();

    public List<bool> womanWcStateList { get; } = new();

    public List<bool> manWashStateList { get; } = new();

    public List<bool> womanWashStateList { get; } = new();

    /// <summary>The pool's group, where a visitor goes back before it is returned.</summary>
    public Transform? parent { get; private set; }

    public override void Start()
    {
        roleList = new List<ToiletRole>();
        rolePoolManager ??= PreLoadRoleConfig.Instance?.GetRoleManager();
        Fill(tableStateList, tableList);
        Fill(manWcStateList, wcManPosList);
        Fill(womanWcStateList, wcWomanPosList);
        Fill(manWashStateList, washManPosList);
        Fill(womanWashStateList, washWoManPosList);
        if (createPos is null || pcPos is null || toiletPos is null)
        {
            Log.Error($"ToiletManager \"{name}\": the visitors' create, pc or restroom point is missing; the restroom stays empty.");
            return;
        }

        FirstFill(ToiletRole.StateEnum.inTable);
        FirstFill(ToiletRole.StateEnum.inWC);
    }

    /// <summary>Spawns a visitor of the kind in the state; a first fill without a free slot for it skips it.</summary>
    public void CreateNewRole(int roleType, ToiletRole.StateEnum state)
    {
        if (createPos is null || pcPos is null || toiletPos is null)
        {
            return;
        }

        string name = GetPathNameByRoleType(roleType);
        if (TemplateByName(name) is not { } template)
        {
            ReportError("创建厕所角色" + name + "出错！！");
            return;
        }

        var model = rolePoolManager?.CreateRole(template, createPos.position, Quaternion.Identity);
        if (model is null)
        {
            ReportError("创建角色" + name + "出错！！role为空");
            return;
        }

        parent = model.parent;
        model.SetParent(transform, worldPositionStays: true);
        model.position = createPos.position;
        if (model.GetComponent<ToiletRole>() is { } role)
        {
            roleList.Add(role);
            role.initRole(state, new ToiletPosModel(createPos, pcPos, toiletPos, this, maxWcTime, minWcTime, washTime, roleType));
        }
    }

    /// <summary>A template name of the kind drawn uniformly; "" for another kind.</summary>
    public string GetPathNameByRoleType(int roleType) => roleType switch
    {
        Man => menNameList[Engine.Random.Range(0, menNameList.Length)],
        Woman => womenNameList[Engine.Random.Range(0, womenNameList.Length)],
        _ => string.Empty,
    };

    public int GetFreeTablePosId() => Take(tableStateList);

    public int GetFreeWcPosId(int roleType) => Take(StallStates(roleType));

    public int GetFreeWashPosId(int roleType) => Take(WashStates(roleType));

    public Transform? GetFreeTablePosByTableId(int id) => At(tableList, id);

    public Transform? GetFreeMenWcPosByTableId(int id) => At(wcManPosList, id);

    public Transform? GetFreeWomenWcPosByTableId(int id) => At(wcWomanPosList, id);

    public Transform? GetFreeMenWashPosByTableId(int id) => At(washManPosList, id);

    public Transform? GetFreeWomenWashPosByTableId(int id) => At(washWoManPosList, id);

    public void playWcAniCloseById(int roleType, int id) => DoorOf(roleType, id)?.Play(DoorShut, 0, 0f);

    public void playWcAniOpenById(int roleType, int id) => DoorOf(roleType, id)?.Play(DoorOpen, 0, 0f);

    public void FinishTable(int id) => Free(tableStateList, id);

    public void FinishWash(int washId, int roleType) => Free(WashStates(roleType), washId);

    /// <summary>Frees the stall and sends a seated visitor, drawn at random, in; with nobody seated the next to sit goes.</summary>
    public void FinishWc(int wcId, int roleType)
    {
        Free(StallStates(roleType), wcId);
        var seated = roleList.FindAll(r => r.State == ToiletRole.StateEnum.inTable);
        if (seated.Count == 0)
        {
            DebugController.DebugLog("厕所顺序出错2，Count：" + 0);
            owedSends++;
            return;
        }

        SendIn(seated[Engine.Random.Range(0, seated.Count)]);
    }

    /// <summary>A visitor sat down: it goes straight on when a freed stall is still waiting for someone.</summary>
    public void OnSeated(ToiletRole role)
    {
        if (owedSends > 0)
        {
            owedSends--;
            SendIn(role);
        }
    }

    /// <summary>Takes the visitor off the list and back to the role pool, by way of the pool's group.</summary>
    public void DespawnRole(ToiletRole role)
    {
        roleList.Remove(role);
        role.transform.SetParent(parent, worldPositionStays: true);
        if (rolePoolManager is null)
        {
            role.sceneObject.SetActive(false);
            return;
        }

        rolePoolManager.DespawmRole(role.transform);
    }

    private void SendIn(ToiletRole role)
    {
        int kind = role.roleType;
        role.TableFinish();
        CreateNewRole(kind, ToiletRole.StateEnum.createToPc);
    }

    private void FirstFill(ToiletRole.StateEnum state)
    {
        foreach (int kind in new[] { Man, Woman })
        {
            for (int i = 0; i < FirstFillPerKind; i++)
            {
                var free = state == ToiletRole.StateEnum.inTable ? tableStateList : StallStates(kind);
                if (!free.Contains(true))
                {
                    Log.Warning($"ToiletManager \"{name}\": no free {(state == ToiletRole.StateEnum.inTable ? "table" : "stall")} for a first visitor of kind {kind}; it is left out.");
                    continue;
                }

                CreateNewRole(kind, state);
            }
        }
    }

    private List<bool> StallStates(int roleType) => roleType switch
    {
        Man => manWcStateList,
        Woman => womanWcStateList,
        _ => [],
    };

    private List<bool> WashStates(int roleType) => roleType switch
    {
        Man => manWashStateList,
        Woman => womanWashStateList,
        _ => [],
    };

    private Animator? DoorOf(int roleType, int id)
    {
        var doors = roleType switch
        {
            Man => wcManAniList,
            Woman => wcWoManAniList,
            _ => [],
        };
        return id >= 0 && id < doors.Length ? doors[id] : null;
    }

    private static void Fill(List<bool> states, Transform?[] points)
    {
        states.Clear();
        states.AddRange(points.Select(_ => true));
    }

    private static int Take(List<bool> states)
    {
        int id = states.IndexOf(true);
        if (id >= 0)
        {
            states[id] = false;
        }

        return id;
    }

    private static void Free(List<bool> states, int id)
    {
        if (id >= 0 && id < states.Count)
        {
            states[id] = true;
        }
    }

    private static Transform? At(Transform?[] points, int id) => id >= 0 && id < points.Length ? points[id] : null;

    private static void ReportError(string message)
    {
        DebugController.DebugError(message);
        Log.Error(message);
    }
}
