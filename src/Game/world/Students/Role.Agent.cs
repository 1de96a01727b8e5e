using Engine.Navigation;

namespace Marvek.World;

// The fields every physics step reads. This part's name sorts first of the student's files, so they are the
// student's first fields: the engine's pass asks memory for the start of each behaviour a few ahead of its
// call, and these then come with it instead of waiting on memory of their own.
public sealed partial class Role
{
    // Made with the student, so it lies beside the student's other per-frame state in memory; handed out from the first Init.
    private readonly RoleMoveingBehaviour movement = new();

    // The walking agent the movement was given, kept here too: the physics step starts from the agent.
    private NavAgent? walker;
}
