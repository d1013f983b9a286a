/*
 * Tells a lifecycle pass which step to run; within a frame, GameHost runs them in declared order,
 * skipping FixedUpdate when no physics step is due.
 */
namespace Zoo.Engine;

internal enum ComponentStep
{
    FixedUpdate,
    Update,
    LateUpdate,
}
