using Engine;

namespace Marvek.World;

/// <summary>What a special figure is doing.</summary>
public enum SpecialAIState
{
    Idle = 0,
    Walk = 1,
    Come = 2,
}

/// <summary>The kind of special figure a template is.</summary>
public enum SpecialType
{
    Normal = 0,
    Pelmor = 1,
    Robot = 2,
}

/// <summary>Which of its two idle clips a figure plays at a way point.</summary>
public enum SpecialAIAnimType
{
    Idle1 = 1,
    Idle2 = 2,
}

/// <summary>A stop on a special figure's patrol: the spot, the idle clip played there and for how many seconds.</summary>
public sealed record WayPoint(Transform? Point, SpecialAIAnimType IdleAnimName, float IdleAnimDuration);
