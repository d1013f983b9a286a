/*
 * Verifies that a character with an incomplete ragdoll bone gets exactly one log line naming that
 * bone, and that its installer's Missing is then not null. The character is built inside an outer
 * template's callback, which strips one bone, so the loss is in place before the world steps its
 * first frame.
 */
using Veltrane.Actors;
using Zoo.Content.Actors;
using Zoo.Engine;

namespace Zoo.Game.Tests.Actors.Ragdoll;

public sealed class RagdollAuthoringTests
{
    [Theory]
    [InlineData(false, "ragdoll bone 'LeftLowerArm' has no joint")]
    [InlineData(true, "ragdoll bone 'LeftLowerArm' has no body")]
    public void A_ragdoll_bone_without_body_or_joint_is_named_once_and_the_character_stays_in_its_pool(bool body, string message)
    {
        using var world = ActorWorld.Build();
        using var log = Log.Capture();
        SceneObject character = null!;
        var broken = new Template("Broken", root =>
        {
            // Built inside another template, the character is injected only once this one is done.
            character = ActorTemplates.Visitor.Instantiate(root.Scene!, root.Transform);
            var bone = character.GetComponent<RagdollModule>()!.PlivetMixer.bones.First(b => b.name == "LeftLowerArm");
            // Each case clears one reference and leaves the other set, which ties each message to
            // its own missing part.
            if (body)
            {
                bone.rigidbody = null;
            }
            else
            {
                bone.joint = null;
            }
        });
        broken.Instantiate(world.Scene);
        world.Host.StepFrames(3);
        Assert.Equal(1, log.Count(message));
        Assert.NotNull(character.GetComponent<ActorBase>()!.ActorInstaller!.Missing);
    }
}
