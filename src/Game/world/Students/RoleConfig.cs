/*
 * Holds the clip names and walk speed that the student code shares. RoleMoveingBehaviour reads
 * playerMoveSpeed when a walk starts and again in physics steps, there multiplied by the move
 * buff, so a change also reaches students already walking. ClipSpeedFor turns a speed into a clip
 * rate: 0.5 gives 1, and 3.5 gives 1.5.
 */
namespace Marvek.World;

/// <summary>The students' shared clip names and walk speed.</summary>
public static class RoleConfig
{
    public const string TotalAnimSpeed = "TotalSpeed";
    /// <summary>
    /// StartMove plays this from its beginning; arrival itself plays no other clip, so the walk's
    /// end callback has to choose the next one.
    /// </summary>
    public const string WalkAnima = "role_npc_walk";
    public const string RunAnima = "role_npc_run";
    public const string IdleAnima = "role_npc_idle";
    public const string CheerAnima = "role_npc_victory";
    public const string RepairAnima = "role_npc_sit_repair";
    /// <summary>
    /// Runs from the start of Squeeze until SqueezeEnd puts the student back to IdleAnima.
    /// </summary>
    public const string SqueezeAnima = "role_npc_squeeze";
    public const string WriteAnima = "role_npc_write";
    public const string WashAnima = "role_npc_wash";
    public const string ResetAnima = "car_reset";
    public const string ComeAnima = "role_npc_come";
    public const string SitAnima = "role_npc_sit_idle";
    public const string RandomEventExpert = "role_npc_greet";
    public const string RoleFat = "role_fat";
    public const string SitCheerAnima = "role_npc_sit_victory";
    public const string StandToSitAnima = "role_npc_stand_sit";
    /// <summary>
    /// DoSeatBusiness picks this for the dining hall and PlauAnima for the game room.
    /// </summary>
    public const string SitEatAnima = "role_npc_sit_eat";
    public const string PlauAnima = "role_npc_sit_play";
    public const string BossState1 = "role_npc_boss_sit_leg";
    public const string BossState2 = "role_npc_boss_sit_typing";
    public const string BossState3 = "role_npc_boss_sit_phone";
    public const string SpecialNormalIdle1 = "role_npc_coach_stretch";
    public const string SpecialNormalIdle2 = "role_npc_coach_commander";
    public const string SpecialRobotIdle1 = "role_npc_robot1_rest";
    public const string SpecialRobotIdle2 = "role_npc_robot2_rest";
    public const string SpecialVarloIdle1 = "role_npc_varlo_rest01";
    public const string SpecialVarloIdle2 = "role_npc_varlo_rest02";

    /// <summary>Every student's walk speed; the spawner sets it.</summary>
    public static float playerMoveSpeed { get; set; } = 1f;

    /// <summary>The clip speed for a walk speed: normal up to 1, then one step faster per 5 of speed.</summary>
    public static float ClipSpeedFor(float moveSpeed) => moveSpeed <= 1f ? 1f : (moveSpeed - 1f) / 5f + 1f;
}
