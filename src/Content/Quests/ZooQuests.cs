/*
 * Assembles the elephant's quests for the zoo scene. Build creates one container object, copies
 * the caller's anchors into it, then alternates AddQuest, which appends a quest with its reward
 * and briefing, and AddTask, which puts a task component on its own object below the container and
 * appends it to that quest. The order of calls in Build is therefore the order of the quests and
 * of the tasks within each. AddTask fills in defaults first and lets a setup callback override
 * them. The static reaction containers are shared by the tasks that refer to them, so changing one
 * at run time changes it for all of those.
 */
using GeneralTools;
using Quests;
using Veltrane.Zoo;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Zoo.Content.Quests;

/// <summary>
/// The elephant's quests in the zoo: one container, its quests in order, their tasks, reactions and awards.
/// Cooldowns come only from the remote quest overrides (<see cref="SuggestedQuestOverrides"/> is the list the
/// zoo is tuned for).
/// </summary>
public static class ZooQuests
{
    /// <summary>
    /// The same text stands as the Id in SuggestedQuestOverrides, which is a plain literal and does
    /// not follow this constant. Rename both together, or the ten-minute cooldown will name a quest
    /// that no longer exists. AddTask also builds object and task names from the quest name.
    /// </summary>
    public const string FirstQuest = "Meet the elephant";
    public const string SecondQuest = "Pool cleaning";
    public const string ThirdQuest = "A long drink";
    public const string FourthQuest = "Banana snack";
    public const string KnockOutQuest = "Banana knock-out";
    public const string TrunkShakeQuest = "Trunk shake";
    public const string HatTheftQuest = "Hat thief";
    public const string GlassesGiftQuest = "Sunny day";
    public const string HeadHitQuest = "Bullseye";
    public const string BaitQuest = "Bait and rattle";
    public const string PhotoQuest = "Say cheese";

    /// <summary>The remote cooldowns the zoo is tuned for: a nap of ten minutes after the first quest.</summary>
    public const string SuggestedQuestOverrides = """[{"Id":"Meet the elephant","cooldown":600}]""";

    /// <summary>
    /// The default positive reaction: AddTask assigns it to every task, and it stays unless the
    /// task's setup replaces it, as the banana and throwing tasks do.
    /// </summary>
    public static readonly TaskReactionContainer Praise = new()
    {
        TaskReaction = new TaskReaction
        {
            Texts = new[] { "Great job!", "That's the spirit!", "You're a natural!" },
            Mood = Mood.Happy,
        },
    };

    /// <summary>
    /// The default negative reaction from AddTask, kept by tasks whose setup names no other, such
    /// as the pool cleaning.
    /// </summary>
    public static readonly TaskReactionContainer NotYet = new()
    {
        TaskReaction = new TaskReaction
        {
            Texts = new[] { "Hmm, not quite.", "That's not what I asked for." },
            Mood = Mood.Sad,
        },
    };

    public static readonly TaskReactionContainer Yummy = new()
    {
        TaskReaction = new TaskReaction
        {
            Texts = new[] { "Mmm, a banana! My favourite!", "Delicious! Thank you!" },
            Mood = Mood.Happy,
        },
    };

    /// <summary>
    /// Used only by the banana snack task, paired with Yummy; its lines mention a banana, so it
    /// does not suit a task that accepts other items.
    /// </summary>
    public static readonly TaskReactionContainer NotABanana = new()
    {
        TaskReaction = new TaskReaction
        {
            Texts = new[] { "Yuck! That's not a banana.", "I said a banana, silly!" },
            Mood = Mood.Angry,
        },
    };

    /// <summary>
    /// Shared by the two throwing tasks, the knock-out and the hit on the head, so its lines must
    /// fit both.
    /// </summary>
    public static readonly TaskReactionContainer Gotcha = new()
    {
        TaskReaction = new TaskReaction
        {
            Texts = new[] { "Ha! Right on target!", "Down they go! Hee hee!" },
            Mood = Mood.Happy,
        },
    };

    /// <summary>
    /// Shared by six tasks, all of which also list the ElephantLookout area. The wording names no
    /// item or deed, so that it fits each of them.
    /// </summary>
    public static readonly TaskReactionContainer ComeBack = new()
    {
        TaskReaction = new TaskReaction
        {
            Texts = new[] { "Not done yet! Go on!", "You're not finished, little one." },
            Mood = Mood.Sad,
        },
    };

    /// <summary>Builds the elephant's quest container (under <paramref name="parent"/>) with its quests.</summary>
    public static QuestContainer Build(Scene scene, ZooQuestAnchors anchors, Transform? parent = null)
    {
        // Both checks come before anything is created, so a null argument throws without leaving a
        // half-built container in the scene.
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(anchors);
        var container = scene.CreateObject("Elephant quests", parent).AddComponent<QuestContainer>();
        container.BubbleTransform = anchors.Bubble;
        container.BriefingCanvas = anchors.BriefingCanvas;
        container.AreaMarker = anchors.AreaMarker;

        var meet = AddQuest(container, FirstQuest, PickupKind.RubberChicken, Mood.Happy,
            "Hey, you! Yes, you in the cage!<br>I am the elephant, and I could use a hand.<br>Help me out and I will find you a present.");
        // The area task is told to check for the player. The same setup returns as the second step
        // of the knock-out quest.
        AddTask<TaskMoveToSomeArea>(scene, container, meet, "Come over to the sandy patch by my window, so I can see you!", t =>
        {
            t.CheckerObjectType = CheckerObjectType.Player;
            t.AreaTypes.Add(AreaZoneKind.ElephantLookout);
        });
        // The trough button is one scene object used by two quests: here, and again in the third
        // quest.
        AddTask<TaskButton>(scene, container, meet, "See the red button on the wall? Aim at it and press Grab (E) to fill my water trough.", t => t.WorldButton = anchors.TroughButton);
        // The wearer's name is put into the text when Build runs, so a later change to the anchors
        // does not reach this description.
        var dress = AddTask<TaskSocket>(scene, container, meet, $"Take the hat from the shelf and put it on the {anchors.HatWearer}. It looks cold.", t =>
        {
            t.SocketBase = anchors.HatSocket;
            t.SocketCategory = anchors.HatCategory;
        });
        // The award sits on the hat task's own object, not on the quest or the container. It is
        // added even when there is no celebration object; its list of objects to enable then gets
        // no entry here.
        var party = dress.SceneObject.AddComponent<AwardEnableObject>();
        if (anchors.Celebration != null)
        {
            party.OnCompletedObjects.Add(anchors.Celebration);
        }

        var clean = AddQuest(container, SecondQuest, PickupKind.Pistol, Mood.Angry,
            "Ah, you're back.<br>Somebody threw balls into my pool by the window. I hate that.");
        // Overrides the default of one subtask with three, one per ball. The number also appears
        // as a word in the description, so the count, the text and the balls placed in the pool
        // have to change together.
        AddTask<TaskRemoveFromArea>(scene, container, clean, "Take the three balls out of my pool at the end of the window (E grabs, E drops).", t =>
        {
            t.SubTaskCount = 3;
            t.AreaTypes.Add(AreaZoneKind.ElephantPool);
            t.AgentTypes.Add(CheckAgentKind.PoolBall);
        });
        // A closing line with no work for the player: the task needs no target, area or item and
        // serves to speak its description after the real task. The drink and snack quests end the
        // same way.
        AddTask<AutoCompleteTask>(scene, container, clean, "Much better. Thank you!", t => t.TaskDescriptionMood = Mood.Happy);

        var drink = AddQuest(container, ThirdQuest, PickupKind.Donut, Mood.Happy,
            "All that work made me thirsty.<br>Could you fill my trough once more?");
        AddTask<TaskButton>(scene, container, drink, "Press the red button on the wall again (aim and press Grab, E).", t => t.WorldButton = anchors.TroughButton);
        AddTask<AutoCompleteTask>(scene, container, drink, "Ahh, lovely. You're the best!", t => t.TaskDescriptionMood = Mood.Happy);

        var snack = AddQuest(container, FourthQuest, PickupKind.Sandwich, Mood.Sad,
            "My tummy is rumbling.<br>The visitors keep bananas for themselves. Bring me one?");
        // Both default reactions are replaced, so a right or wrong item gets an answer about
        // bananas and not the general praise or refusal.
        AddTask<TaskBringItem>(scene, container, snack, "Find a banana and put it into my trunk: hold it out to the trunk at the bars and let go.", t =>
        {
            t.TargetPickupTypes = BitFlags.Of(PickupKind.Banana);
            t.PositiveReactionContainer = Yummy;
            t.NegativeReactionContainer = NotABanana;
        });
        AddTask<AutoCompleteTask>(scene, container, snack, "Burp! Pardon me. That hit the spot!", t => t.TaskDescriptionMood = Mood.Happy);

        var knockOut = AddQuest(container, KnockOutQuest, PickupKind.Handcuffs, Mood.Angry,
            "That visitor out there keeps laughing at me.<br>Teach them a lesson, would you?");
        // Throwing and returning are two separate tasks here, unlike the later visitor quests,
        // whose single description asks for the deed and the return together.
        AddTask<TaskHitActorUsingItem>(scene, container, knockOut, "Throw a banana at a visitor (F) and knock them out!", t =>
        {
            t.TargetPickupTypes = BitFlags.Of(PickupKind.Banana);
            t.AreaTypes.Add(AreaZoneKind.ElephantLookout);
            t.PositiveReactionContainer = Gotcha;
            t.NegativeReactionContainer = ComeBack;
        });
        AddTask<TaskMoveToSomeArea>(scene, container, knockOut, "Now come back to my window and tell me all about it!", t =>
        {
            t.CheckerObjectType = CheckerObjectType.Player;
            t.AreaTypes.Add(AreaZoneKind.ElephantLookout);
        });

        var shake = AddQuest(container, TrunkShakeQuest, PickupKind.Mushroom, Mood.Happy,
            "We make a fine team, you and I.<br>Let's shake on it!");
        // The body to grab is the elephant's own, taken from the anchors; the other tasks dealing
        // with an actor are about visitors and set no body here.
        AddTask<TaskGrabActor>(scene, container, shake, "Grab my trunk (aim and press E), then let go (E again).", t => t.BodyReferences = anchors.ElephantHead);

        var hat = AddQuest(container, HatTheftQuest, PickupKind.Baton, Mood.Happy,
            "Look at all those fancy hats out there.<br>I want one for my collection.");
        // Only the negative reaction is replaced, so success still brings Praise from AddTask.
        AddTask<TaskStealItemFromActor>(scene, container, hat, "Snatch a hat off a visitor's head at the bars, then come back to my window.", t =>
        {
            t.TargetPickupTypes = BitFlags.Of(PickupKind.Hat);
            t.AreaTypes.Add(AreaZoneKind.ElephantLookout);
            t.NegativeReactionContainer = ComeBack;
        });

        var glasses = AddQuest(container, GlassesGiftQuest, PickupKind.HairClamp, Mood.Sad,
            "The sun is so bright today.<br>The poor visitors are squinting.");
        AddTask<TaskGiveItemToActor>(scene, container, glasses, "Take the glasses from the shelf and hold them out to a visitor at the bars until they take them, then come back to my window.", t =>
        {
            t.TargetPickupTypes = BitFlags.Of(PickupKind.Glasses);
            // Into a hand held out at the bars, or onto a face (a character's glasses socket reports its gifts as the mask socket).
            t.SocketType = BitFlags.Of(TaskGiveItemSocket.Hand, TaskGiveItemSocket.Mask);
            t.AreaTypes.Add(AreaZoneKind.ElephantLookout);
            t.NegativeReactionContainer = ComeBack;
        });

        var head = AddQuest(container, HeadHitQuest, PickupKind.Stick, Mood.Happy,
            "Let's see how good your aim really is.");
        AddTask<TaskHitBodyPart>(scene, container, head, "Hit a visitor on the head with an apple (F throws), then come back to my window.", t =>
        {
            t.TargetPickupTypes = BitFlags.Of(PickupKind.Apple);
            // The task stores the bone as an integer, hence the cast from the HumanBone enum.
            t.Bone = (int)HumanBone.Head;
            t.AreaTypes.Add(AreaZoneKind.ElephantLookout);
            t.PositiveReactionContainer = Gotcha;
            t.NegativeReactionContainer = ComeBack;
        });

        var bait = AddQuest(container, BaitQuest, PickupKind.IceCream, Mood.Happy,
            "I'm bored. Let's play a trick on the visitors.<br>Make some noise first, then lure one over.");
        AddTask<TaskBaitActor>(scene, container, bait, "Throw something that isn't food at the front bars, then hold a banana or an apple out to a visitor. Then come back to my window.", t =>
        {
            // The two flags are alternatives, as the description asks for a banana or an apple.
            // The noise-making throw of something that isn't food has no setting here.
            t.TargetPickupTypes = BitFlags.Of(PickupKind.Banana, PickupKind.Apple);
            t.AreaTypes.Add(AreaZoneKind.ElephantLookout);
            t.NegativeReactionContainer = ComeBack;
        });

        var photo = AddQuest(container, PhotoQuest, PickupKind.Mask, Mood.Happy,
            "I collect pictures of hats.<br>Could you take one for me?");
        AddTask<TaskPolaroid>(scene, container, photo, "Take the instant camera and photograph a visitor wearing a hat, then come back to my window.", t =>
        {
            // Here the two flags play different parts, going by the description: the camera the
            // player uses and the hat the visitor must be wearing. They are not alternatives as in
            // the bait task.
            t.TargetPickupTypes = BitFlags.Of(PickupKind.Polaroid, PickupKind.Hat);
            t.AreaTypes.Add(AreaZoneKind.ElephantLookout);
            t.NegativeReactionContainer = ComeBack;
        });
        return container;
    }

    /// <summary>Adds a quest to <paramref name="container"/>: its name, its reward, the elephant's briefing and the mood it is spoken in.</summary>
    private static Quest AddQuest(QuestContainer container, string name, PickupTypes reward, Mood mood, string briefing)
    {
        var quest = new Quest { Name = name, PickupType = reward, BriefingText = briefing, SpeakMood = mood };
        // Appending fixes the quest's place in the container. The quest starts without tasks from
        // here; the caller passes the returned object to AddTask to fill it.
        container.Quests.Add(quest);
        return quest;
    }

    /// <summary>
    /// Creates a task of the given type, applies defaults, runs the setup and only then appends it
    /// to the quest. The task is returned so that the caller can attach more to its object, as the
    /// hat task does with its award.
    /// </summary>
    private static T AddTask<T>(Scene scene, QuestContainer container, Quest quest, string description, Action<T> setup)
        where T : QuestTask, new()
    {
        // The number is the count before this task is added, plus one: with two tasks already in
        // the first quest, the third object is "Meet the elephant - task 3" and its TaskName "Meet
        // the elephant 3". Appending earlier would shift both.
        var obj = scene.CreateObject($"{quest.Name} - task {quest.Tasks.Count + 1}", container.Transform);
        var task = obj.AddComponent<T>();
        task.TaskName = $"{quest.Name} {quest.Tasks.Count + 1}";
        task.TaskDescription = description;
        task.TaskDescriptionMood = Mood.Happy;
        task.SubTaskCount = 1;
        task.PositiveReactionContainer = Praise;
        task.NegativeReactionContainer = NotYet;
        // Runs after the defaults so that its values win, for example three subtasks over one.
        // Moving it above them would silently undo every override of a count, mood or reaction.
        setup(task);
        quest.Tasks.Add(task);
        return task;
    }
}
