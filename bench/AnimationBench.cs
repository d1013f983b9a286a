/*
 * Times animator evaluation for a group of characters that share one controller. Run builds the
 * rigs, turns their animators off so that stepping the host does not evaluate them, and then
 * updates each one by hand inside the measured frame. Controller supplies the clips, events, blend
 * tree and layers. FeetAndHead sits beside each animator, where it sets the IK goals and counts
 * footsteps arriving by method name and through the event table; those counts are summed after the
 * measurement.
 */
using System.Numerics;
using Kessary.Utility;
using Zoo.Content.Clips;
using Zoo.Content.Rigs;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Zoo.Bench;

/// <summary>
/// Cost of animating characters: 40 human rigs, each with a base layer walking a 2-D locomotion blend, an upper-body
/// override layer at half weight, and an IK pass that plants both feet and aims the head. Prints the median time per
/// character per frame of the animator's whole evaluation (state machines, sampling, pose writes, IK), with footstep
/// events on the walk and run clips firing into a named method and through <see cref="AnimatorEvents"/>.
/// </summary>
internal sealed class AnimationBench : IBenchmark
{
    private const int Characters = 40;
    private const int Frames = 600;

    public string Name => "animation";

    public void Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        var controller = Controller();
        var animators = new Animator[Characters];
        for (var i = 0; i < Characters; i++)
        {
            // Eight characters to a row, 1.5 apart; the integer division picks the row, so
            // character 10 stands at x 3, z 1.5.
            var root = HumanRig.Template(HumanOutfit.Visitor).Instantiate(host.Scene, new Vector3(i % 8 * 1.5f, 0f, i / 8 * 1.5f), Quaternion.Identity);
            var rig = root.GetComponent<CharacterRig>()!;
            rig.Animator.Controller = controller;
            // X cycles through 0, 0.3 and 0.6 while Y climbs from 1 to 2.95, so the characters sit
            // at different points of the blend. Character 10 gets (0.3, 1.5), just beside the Walk
            // clip's point.
            rig.Animator.SetFloat("X", 0.3f * (i % 3));
            rig.Animator.SetFloat("Y", 1f + 0.05f * i);
            rig.Animator.SetLayerWeight(1, 0.5f);
            rig.Animator.Enabled = false; // evaluated by hand below, so only the animator is timed
            // Must be on the animator's own object: Reset, Steps and OnAnimatorIK find their
            // partner with GetComponent there.
            var feet = rig.Animator.SceneObject.AddComponent<FeetAndHead>();
            rig.Animator.SceneObject.AddComponent<AnimatorEvents>().Add(Footstep, feet.CountTableStep);
            animators[i] = rig.Animator;
        }

        host.StepFrames(10);
        void Frame()
        {
            foreach (var animator in animators)
            {
                // A fixed step, so the animation advances equally per frame however long the frame
                // really takes.
                animator.Update(1f / 60f);
            }
        }

        var result = Steady.Measure(output, Frames, Frame, () => FeetAndHead.Reset(animators));
        var (named, table) = FeetAndHead.Steps(animators);
        // Frame times are in milliseconds for the whole group: 0.8 ms would print as 0.8 * 1000 /
        // 40 = 20 us. The p95 is therefore that of whole frames shared out evenly, not of single
        // characters.
        output.WriteLine($"animation: {result.Median * 1000 / Characters:F1} us per animated character per frame median, p95 {result.P95 * 1000 / Characters:F1} us ({Characters} characters, 2 layers, foot and look-at IK); alloc: {result.ThreadBytes / Characters:F0} B per character per frame; walk events fired: {named} by name, {table} through the event table");
    }

    /// <summary>
    /// Key shared by the table entry added in Run and the clip event built in Controller; the two
    /// must match for the table count to rise.
    /// </summary>
    private const string Footstep = "Footstep";

    private static AnimatorController Controller()
    {
        var clips = HumanoidClips.All();
        foreach (var name in new[] { "Walk", "Run" })
        {
            var clip = clips[name];
            // One pass through a clip holds two named events, at 10% and 60% of its length, but
            // only one table event, so the two printed totals are not expected to be equal.
            clip.AddEvent(clip.Length * 0.1f, nameof(FeetAndHead.OnFootstep), "Left");
            clip.AddEvent(clip.Length * 0.6f, nameof(FeetAndHead.OnFootstep), "Right");
            clip.AddEvent(AnimatorEvents.NoTransitionEvent(clip.Length * 0.1f, Footstep + ";0"));
        }

        var controller = new AnimatorController("BenchAnimator");
        controller.AddParameter("X", AnimatorControllerParameterType.Float);
        controller.AddParameter("Y", AnimatorControllerParameterType.Float);
        var locomotion = controller.AddLayer("Base Layer");
        locomotion.IKPass = true;
        locomotion.AddState("Move", new BlendTree("Move", BlendTreeType.FreeformCartesian2D, "X", "Y")
            .AddChild(clips["Idle"], Vector2.Zero)
            .AddChild(clips["Walk"], new Vector2(0f, 1.5f))
            .AddChild(clips["Run"], new Vector2(0f, 3f))
            .AddChild(clips["StrafeLeft"], new Vector2(-1.5f, 0f))
            .AddChild(clips["StrafeRight"], new Vector2(1.5f, 0f)));
        // Added second, which makes it layer 1, the index whose weight Run sets to one half.
        var upper = controller.AddLayer("Upper Body");
        upper.Mask = BoneMask.UpperBody();
        upper.AddState("Wave", clips["Waving"]);
        return controller;
    }

    private sealed class FeetAndHead : Component, IAnimatorIKHandler
    {
        private int _named;
        private int _table;

        public static void Reset(Animator[] animators)
        {
            foreach (var a in animators)
            {
                var f = a.GetComponent<FeetAndHead>()!;
                f._named = f._table = 0;
            }
        }

        public static (int Named, int Table) Steps(Animator[] animators) =>
            (animators.Sum(a => a.GetComponent<FeetAndHead>()!._named), animators.Sum(a => a.GetComponent<FeetAndHead>()!._table));

        /// <summary>
        /// An empty argument is not counted; the clip events pass "Left" or "Right".
        /// </summary>
        public void OnFootstep(string foot) => _named += foot.Length > 0 ? 1 : 0;

        public void CountTableStep() => _table++;

        private static readonly (AvatarIKGoal, HumanBone)[] Feet = { (AvatarIKGoal.LeftFoot, HumanBone.LeftFoot), (AvatarIKGoal.RightFoot, HumanBone.RightFoot) };

        public void OnAnimatorIK(int layerIndex)
        {
            var animator = GetComponent<Animator>()!;
            foreach (var (goal, bone) in Feet)
            {
                var foot = animator.GetBoneTransform(bone)!.Position;
                // Keeps the animated foot's X and Z and only lifts its height to at least 0.08:
                // 0.03 becomes 0.08, while 0.2 stays.
                animator.SetIKPosition(goal, new Vector3(foot.X, MathF.Max(foot.Y, 0.08f), foot.Z));
                animator.SetIKPositionWeight(goal, 1f);
            }

            animator.SetLookAtWeight(1f, 0.2f, 1f, 0f, 0.5f);
            // The offset is added without applying the character's rotation.
            animator.SetLookAtPosition(Transform.Position + new Vector3(2f, 1.6f, 3f));
        }
    }
}
