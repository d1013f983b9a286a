using GeneralTools;
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using S = Veltrane.Actors.ActorAnimatorFields.States;

namespace Zoo.Content.Actors;

/// <summary>
/// What a visitor does once it has climbed into the cage: it teases the animal (a gorilla impression, ears and palms,
/// waving and laughing, shaking a little monkey; a poke when it holds a stick, a broom or a baton) or uses the
/// toilet, squatting there until something else happens.
/// </summary>
public static class VisitorAnnoy
{
    /// <summary>The held kinds a visitor pokes with.</summary>
    public static IReadOnlyList<PickupKind> StickKinds { get; } = [PickupKind.Stick, PickupKind.Broom, PickupKind.Baton];

    public static void Add(SceneObject root)
    {
        var annoy = root.AddComponent<ActorAnnoyState>();
        annoy._params = new ActorAnnoyParams { EyeTargetTypes = Targets(EyeTargetType.Player, EyeTargetType.LittleMonkey) };
        annoy._animations = Animations();
        annoy._stickAnimation = new ActorAnnoyAnimation
        {
            AnimationState = S.TEASING_STICK, IsDynamic = true, OverrideParams = true, Params = AtPlayer(),
        };
        annoy._stickPickupTypes = BitFlags.Of(StickKinds.ToArray());

        var poop = root.AddComponent<ActorPoopState>();
        poop._states = [S.ZOO_POOP_LOOP, S.ZOO_POOP_APOTHEOSE];
    }

    /// <summary>The teasing animations: the player is teased, a little monkey is shaken from close by.</summary>
    public static ActorAnnoyAnimation[] Animations() =>
    [
        new() { AnimationState = S.TEASING_GORRILA, IsLooping = true, Chance = 1f, OverrideParams = true, Params = AtPlayer() },
        new() { AnimationState = S.TEASING_EARS_PALMS, IsDynamic = true, Chance = 1f, OverrideParams = true, Params = AtPlayer() },
        new() { AnimationState = S.ANNOY_GREETINGS, IsDynamic = true, Chance = 0.5f, OverrideParams = true, Params = AtPlayer() },
        new() { AnimationState = S.ANNOY_LAUGHT_AND_POINT, IsDynamic = true, Chance = 0.5f, OverrideParams = true, Params = AtPlayer() },
        new()
        {
            AnimationState = S.LIT_MONKEY_SHAKE_CAGE, IsLooping = true, Chance = 1f, OverrideParams = true,
            Params = new ActorAnnoyParams { MinDistance = 0.5f, MaxDistance = 0.8f, EyeTargetTypes = Targets(EyeTargetType.LittleMonkey) },
        },
    ];

    private static ActorAnnoyParams AtPlayer() => new() { EyeTargetTypes = Targets(EyeTargetType.Player) };

    private static BitFlags Targets(params EyeTargetType[] kinds) => BitFlags.FromIndices(kinds.Select(k => (int)k).ToArray());
}
