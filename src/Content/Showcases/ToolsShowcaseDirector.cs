using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Showcases;

/// <summary>
/// Plays the tools as a player would, through the player's input facade only (stick, look rate, grab and hit): each
/// is taken from the tool rack and used on a crate or the demonstration visitor, and put down. One line per tool says
/// what happened; the last counts the tools that acted.
/// </summary>
public sealed class ToolsShowcaseDirector : ShowcaseDirector
{
    /// <summary>The order the tools are played in: the clipper reaches the hair once the shocked visitor lies on the floor.</summary>
    public static readonly PickupKind[] Order =
    {
        PickupKind.Saw, PickupKind.Nunchaku, PickupKind.Handcuffs, PickupKind.Knife, PickupKind.Shocker, PickupKind.HairClipper,
    };

    protected override string LogTag => "ToolsShowcase";

    protected override IEnumerator Play()
    {
        yield return Wait.Seconds(1.5f);
        var crate = zoo!.Interaction!.Crates[0];
        var visitor = zoo.DemoCharacter;
        var installer = visitor?.ActorInstaller;
        foreach (var kind in Order)
        {
            var slot = zoo.Props!.ToolsRack.FirstOrDefault(s => s._pickupType?.Value == (int)kind);
            var pickup = slot?.Pickup;
            if (pickup == null || installer == null)
            {
                Note(kind.ToString(), "no item in its slot, or no visitor", false);
                continue;
            }

            yield return Take(pickup);
            if (Grabber == null || !Grabber.IsGrabbedRight)
            {
                Note(kind.ToString(), "could not be taken from the rack", false);
                yield return Rest();
                continue;
            }

            switch (kind)
            {
                case PickupKind.Saw:
                {
                    // Up to the crate, blade level with its side, and drawn along it with the hit button's jabs.
                    var saw = pickup.GetComponent<Saw>()!;
                    var rate = 0f;
                    var volume = 0f;
                    // Closer a step at a time until a jab draws the blade along the crate.
                    for (var stop = 1.1f; stop > 0.5f && rate <= 0f; stop -= 0.1f)
                    {
                        yield return WalkTo(crate.Transform.Position, stop);
                        yield return LookAt(crate.Transform.Position, 3f, 1f);
                        for (var i = 0; i < 2; i++)
                        {
                            input!.PressHit();
                            for (var t = Time.Time + 0.3f; Time.Time < t;)
                            {
                                rate = MathF.Max(rate, saw.Rate);
                                volume = MathF.Max(volume, saw._volumeLerp * saw._maxVolume);
                                yield return null;
                            }
                        }
                    }

                    for (var i = 0; i < 4 && rate > 0f; i++)
                    {
                        input!.PressHit();
                        for (var t = Time.Time + 0.3f; Time.Time < t;)
                        {
                            rate = MathF.Max(rate, saw.Rate);
                            volume = MathF.Max(volume, saw._volumeLerp * saw._maxVolume);
                            yield return null;
                        }
                    }

                    Note("Saw", rate > 0f ? $"drawn along the crate: sawdust up to {rate:0}/s, rasp up to {volume:0.00}" : "jabbed at the crate, its edge never met it", rate > 0f);
                    break;
                }

                case PickupKind.Nunchaku:
                {
                    var chain = pickup.GetComponent<NunchakuChain>()!;
                    yield return UseOn(crate.Transform.Position, 1.2f, 3);
                    var span = Vector3.Distance(chain.HandleA!.Position, chain.HandleB!.Position);
                    var laid = chain.ChainLinks.All(l => Vector3.Distance(l.Position, chain.HandleA.Position) <= span + 0.05f);
                    Note("Nunchaku", $"swung at the crate, the free handle hanging {span:0.00} m off on its chain", laid);
                    break;
                }

                case PickupKind.HairClipper:
                {
                    // Switched on, then a jump into the visitor knocks it down, and the clipper is run over the
                    // head of the visitor lying on the floor.
                    var clipper = pickup.GetComponent<HairClipper>()!;
                    var hair = installer.GetModule<ActorPaintableContainerModule>();
                    var machine = installer.GetModule<StateMachineModule>()!;
                    var head = installer.GetModule<BodyReferencesModule>()!.HeadArmatureTransform!;
                    input!.PressHit();
                    for (var t = Time.Time + 6f; Time.Time < t && !machine.IsState(ActorStates.Knockout);)
                    {
                        var near = Flat(Chest(visitor!) - Body.Position).Length() < 1.2f;
                        Aim(Chest(visitor!), walk: true);
                        if (near)
                        {
                            input.PressJump();
                        }

                        yield return Wait.Seconds(near ? 0.6f : 0f);
                    }

                    var before = hair?.GetPaintableProgress(ActorPaintableCategory.Hair) ?? 0f;
                    var cut = false;
                    for (var t = Time.Time + 4f; Time.Time < t && !cut;)
                    {
                        cut |= clipper._isCutting;
                        Aim(head.Position, walk: Flat(head.Position - Body.Position).Length() > 0.55f);
                        yield return null;
                    }

                    input.PressHit();
                    var after = hair?.GetPaintableProgress(ActorPaintableCategory.Hair) ?? 0f;
                    Note("HairClipper", cut ? $"switched on and run over the visitor's hair: coverage {before:0.000} -> {after:0.000}" : "switched on at the visitor's head, no hair came off", cut);
                    break;
                }

                case PickupKind.Handcuffs:
                {
                    var module = installer.GetModule<HandcuffsModule>()!;
                    var wrist = installer.GetModule<BodyReferencesModule>()!.RightHandcuffsSocket!.Transform.Position;
                    yield return WalkTo(wrist, 0.45f);
                    yield return LookAt(wrist, 3f, 1.5f);
                    // Held at the wrist until its socket shows the cuff (as a player sees it light up), then let go.
                    var sockets = installer.GetModule<BodyReferencesModule>()!;
                    for (var t = Time.Time + 3f; Time.Time < t && !sockets.RightHandcuffsSocket!.IsHovering && !(sockets.LeftHandcuffsSocket?.IsHovering ?? false);)
                    {
                        Aim(sockets.RightHandcuffsSocket.Transform.Position, walk: false);
                        yield return null;
                    }

                    input!.PressGrab();
                    yield return Wait.Seconds(0.5f);
                    Note("Handcuffs", module.Handcuffs.Count > 0 ? "let go at the visitor's wrist: cuffed" : "let go near the visitor's wrist, not snapped", module.Handcuffs.Count > 0);
                    break;
                }

                case PickupKind.Knife:
                {
                    // Up to the visitor and jabbed at its belly with the hit button: the point goes in fast.
                    var knife = pickup.GetComponent<Knife>()!;
                    var stabs = 0;
                    void Stabbed(ConfigurableJoint joint, List<Collider> colliders, Vector3 point, Vector3 forward) => stabs++;
                    knife.OnPenetrationAdded += Stabbed;
                    var belly = Chest(visitor!) - new Vector3(0f, 0.3f, 0f);
                    yield return WalkTo(belly, 0.55f);
                    yield return LookAt(belly, 3f, 1f);
                    for (var i = 0; i < 4 && stabs == 0; i++)
                    {
                        input!.PressHit();
                        for (var t = Time.Time + 0.4f; Time.Time < t;)
                        {
                            yield return null;
                        }
                    }

                    knife.OnPenetrationAdded -= Stabbed;
                    Note("Knife", stabs > 0 ? "jabbed into the visitor: the blade stuck in a body part" : "jabbed at the visitor, the blade did not stick", stabs > 0);
                    break;
                }

                case PickupKind.Shocker:
                {
                    var shock = installer.GetModule<ShockerModule>();
                    var machine = installer.GetModule<StateMachineModule>()!;
                    yield return UseOn(Chest(visitor!), 0.5f, 1);
                    var shocked = false;
                    for (var t = Time.Time + 1.5f; Time.Time < t;)
                    {
                        shocked |= shock?._isShocked ?? false;
                        yield return null;
                    }

                    var knocked = machine.IsState(ActorStates.Knockout);
                    Note("Shocker", shocked ? $"used at the visitor: shocked for a second, {(knocked ? "then knocked out" : "still standing")}" : "used near the visitor, no shock", shocked);
                    break;
                }
            }

            yield return Rest();
        }

        yield return Creatures(installer);
        Finish();
    }

    // The cage's creatures: a fly taken out of the air, the hive shaken until a bee comes out, a dung lump thrown at
    // the visitor, and a bug slapped flat.
    private IEnumerator Creatures(ActorInstaller? installer)
    {
        var placed = zoo!.Creatures?.Placed.Placed;
        var fly = placed?.FirstOrDefault(p => p.PickupType?.Value == (int)PickupKind.Flies && p.SceneObject.ActiveInHierarchy);
        if (fly == null)
        {
            Note("Flies", "no fly about", false);
        }
        else
        {
            yield return Take(fly);
            var held = Grabber != null && Grabber.IsGrabbedRight && ReferenceEquals(Grabber.GrabbedGripRight?.Pickup, fly);
            Note("Flies", held ? "a hovering fly taken out of the air and let go again" : "could not catch a fly", held);
            yield return Rest();
        }

        var hive = placed?.FirstOrDefault(p => p.PickupType?.Value == (int)PickupKind.Beehive)?.GetComponent<Beehive>();
        if (hive == null || hive._pickup == null)
        {
            Note("Bees", "no hive on the log", false);
        }
        else
        {
            // Shaken as a player shakes it with the mouse: the view flicked left and right, frame by frame.
            yield return Take(hive._pickup);
            var before = hive.Released;
            var sign = 1f;
            for (var t = Time.Time + 12f; Time.Time < t && hive.Released == before;)
            {
                input!.Steer(Vector2.Zero, new Vector2(sign * 600f, 0f));
                sign = -sign;
                yield return null;
            }

            input!.Steer(Vector2.Zero, Vector2.Zero);
            var bees = hive.Released - before;
            Note("Bees", bees > 0 ? $"the hive taken off the log and shaken: {bees} bee came out ({hive.Bees.Count} about it)" : "the hive shaken, no bee came out", bees > 0);
            yield return Rest();
        }

        var dung = zoo.Creatures?.Dung.Items.FirstOrDefault(i => i.SceneObject.ActiveInHierarchy)?.GetComponent<Pickup>();
        var stains = installer?.GetModule<SkinShitModule>();
        if (dung == null || stains == null || zoo.DemoCharacter == null)
        {
            Note("Droppings", "no dung by the back wall, or no visitor", false);
        }
        else
        {
            yield return Take(dung);
            var dabs = stains.DabsPainted;
            var belly = Chest(zoo.DemoCharacter);
            yield return WalkTo(belly, 1.6f);
            yield return LookAt(belly, 2f, 2f);
            input!.PressThrow();
            for (var t = Time.Time + 2f; Time.Time < t && stains.DabsPainted == dabs;)
            {
                yield return null;
            }

            // The dabs go on one a frame.
            yield return Wait.Seconds(0.2f);
            var stained = stains.DabsPainted > dabs;
            Note("Droppings", stained ? $"a dung lump thrown at the visitor burst and left {stains.DabsPainted - dabs} stains" : "a dung lump thrown at the visitor, no stain", stained);
            yield return Rest();
        }

        yield return SlapABug();
    }

    // The nearest beetle within a slap's reach of the floor (on the floor or low on a wall or a bar), slapped with the
    // empty hand: any hit kills a bug.
    // A beetle pulled off the cage's side into the hand, dropped in the open and slapped flat there.
    private IEnumerator SlapABug()
    {
        var bug = NearestBug();
        if (bug?._pickup == null)
        {
            Note("Bugs", "no beetle about", false);
            yield break;
        }

        yield return Take(bug._pickup);
        if (Grabber == null || !Grabber.IsGrabbedRight)
        {
            Note("Bugs", "could not take a beetle", false);
            yield break;
        }

        // Out in the open (by a wall it would be off up the wall before the slap), let go and slapped at once.
        yield return WalkTo(new Vector3(0f, 0f, 4f), 0.5f);
        input!.PressGrab();
        yield return Wait.Seconds(0.3f);
        var smashed = false;
        for (var i = 0; i < 4 && !smashed; i++)
        {
            yield return WalkTo(bug.Transform.Position, 0.5f);
            yield return LookAt(bug.Transform.Position, 3f, 0.5f);
            // Squashed, it goes back to the pool, and the cage's bug keeper may bring it out again at once by a
            // wall: gone, or suddenly far off, it died.
            var at = bug.Transform.Position;
            input.PressHit();
            yield return Wait.Seconds(0.3f);
            smashed = !bug.SceneObject.ActiveInHierarchy || Vector3.Distance(at, bug.Transform.Position) > 1f;
        }

        Note("Bugs", smashed ? "a beetle pulled off the cage's side, dropped in the open and slapped flat" : "slapped at a beetle dropped at the feet, it crawled off", smashed);
    }

    private Bug? NearestBug()
    {
        Bug? best = null;
        var nearest = float.MaxValue;
        if (!zoo!.Interaction!.Pickups.GetAllItems().TryGetValue(new PickupTypes(PickupKind.Bug), out var bugs))
        {
            return null;
        }

        foreach (var item in bugs)
        {
            var bug = item.GetComponent<Bug>();
            if (bug == null || !item.SceneObject.ActiveInHierarchy || bug.Actor != null || bug.Transform.Position.Y > 2f)
            {
                continue;
            }

            var d = Flat(bug.Transform.Position - Body.Position).Length();
            if (d < nearest)
            {
                nearest = d;
                best = bug;
            }
        }

        return best;
    }
}
